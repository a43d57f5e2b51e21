namespace BrakmoorRun.Desktop;

/// <summary>One frame's reading of a gamepad: the buttons the game uses and the left stick (y down, as the window library reports it).</summary>
public struct GamepadState
{
    public bool connected;
    public bool up;
    public bool down;
    public bool left;
    public bool right;

    /// <summary>The bottom face button (A on most pads): confirms.</summary>
    public bool south;

    /// <summary>The right face button (B on most pads): the back key.</summary>
    public bool east;

    public bool start;
    public float stickX;
    public float stickY;
}
