using BrakmoorRun.Platform;

namespace BrakmoorRun.Desktop;

/// <summary>
/// A gamepad as the game's keys: the D-pad and the left stick are the four directions (a run's
/// swipes, the screens' focus), the south button confirms, the east button is the back key, Start
/// pauses and resumes a run. Every push gives one key: a button on the frame it goes down, the
/// stick once past <see cref="FireThreshold"/> and not again until it has come back inside
/// <see cref="RearmThreshold"/>. A pad plugged in mid-session starts from what it holds then, so
/// a button already down or a stick resting off-centre does not fire.
/// </summary>
public sealed class GamepadMapper
{
    public const float FireThreshold = 0.5f;
    public const float RearmThreshold = 0.25f;

    private GamepadState m_Last;
    private bool m_StickArmed;

    public bool Connected => m_Last.connected;

    /// <summary>Adds this frame's keys to <paramref name="frame"/>; returns whether the pad was plugged in (+1) or out (-1) since the last frame.</summary>
    public int Apply(in GamepadState pad, ref InputFrame frame)
    {
        if (pad.connected != m_Last.connected)
        {
            m_Last = pad;
            m_StickArmed = pad.connected && Centred(pad.stickX, pad.stickY);
            return pad.connected ? 1 : -1;
        }
        if (!pad.connected)
        {
            return 0;
        }
        Press(pad.up, m_Last.up, InputKey.Up, ref frame);
        Press(pad.down, m_Last.down, InputKey.Down, ref frame);
        Press(pad.left, m_Last.left, InputKey.Left, ref frame);
        Press(pad.right, m_Last.right, InputKey.Right, ref frame);
        Press(pad.south, m_Last.south, InputKey.Submit, ref frame);
        Press(pad.start, m_Last.start, InputKey.Pause, ref frame);
        if (pad.east && !m_Last.east)
        {
            frame.AddKey(InputKey.Cancel);
            frame.backKeyDown = true;
        }
        Stick(pad.stickX, pad.stickY, ref frame);
        m_Last = pad;
        return 0;
    }

    // NaN from a broken driver reads as centred.
    private static float Magnitude(float v) => float.IsFinite(v) ? Math.Abs(v) : 0f;

    private static bool Centred(float x, float y) => Magnitude(x) < RearmThreshold && Magnitude(y) < RearmThreshold;

    private void Stick(float x, float y, ref InputFrame frame)
    {
        float ax = Magnitude(x);
        float ay = Magnitude(y);
        if (!m_StickArmed)
        {
            m_StickArmed = Centred(x, y);
            return;
        }
        if (Math.Max(ax, ay) < FireThreshold)
        {
            return;
        }
        m_StickArmed = false;
        frame.AddKey(ax >= ay ? (x < 0 ? InputKey.Left : InputKey.Right) : (y < 0 ? InputKey.Up : InputKey.Down));
    }

    private static void Press(bool now, bool before, InputKey key, ref InputFrame frame)
    {
        if (now && !before)
        {
            frame.AddKey(key);
        }
    }
}
