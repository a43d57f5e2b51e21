using BrakmoorRun.Platform;

namespace BrakmoorRun.Game.Track;

/// <summary>A segment over a gap: a full bridge, or, by chance outside safe zones, one that leaves only the middle lane.</summary>
public class BridgeSegment : TrackSegment
{
    public SceneObject? bridgeFull;
    public SceneObject? bridgePartial;

    public override void Setup(bool safeZone)
    {
        // Drawn even in a safe zone, so the draws that follow do not depend on it.
        float v = World.Random.Value;
        if (v >= 0.5f || safeZone)
        {
            bridgeFull?.SetActive(true);
            bridgePartial?.SetActive(false);
        }
        else
        {
            bridgeFull?.SetActive(false);
            bridgePartial?.SetActive(true);
            validLanes[0] = false;
            validLanes[2] = false;
        }
    }
}
