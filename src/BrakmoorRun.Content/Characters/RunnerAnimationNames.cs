namespace BrakmoorRun.Content.Characters;

/// <summary>The names the game addresses on the runner's, the camera rig's and the display models' controllers.</summary>
public static class RunnerAnimationNames
{
    // Runner parameters.
    public const string Dead = "Dead";
    public const string Starting = "Starting";
    public const string Moving = "Moving";
    public const string Jumping = "Jumping";
    public const string Sliding = "Sliding";
    public const string JumpSpeed = "JumpSpeed";
    public const string Hit = "Hit";

    // Runner states the game plays.
    public const string Praying = "Praying";
    public const string LeavingTheHouse = "LeavingTheHouse";
    public const string ChangeLane = "ChangeLane";
    public const string RunToStop = "RunToStop";
    public const string Victory = "Victory";

    // Runner states of our own, named for the hooks and the gallery.
    public const string Idle = "Idle";
    public const string GetReady = "GetReady";
    public const string Run = "Run";
    public const string JumpState = "Jump";
    public const string SlideState = "Slide";
    public const string HitState = "HitReaction";
    public const string Death = "Death";

    // Camera rig states.
    public const string RotateCamera = "RotateCamera";
    public const string LeavingTheHouseCam = "LeavingTheHouseCam";
    public const string CameraVictory = "Victory";
    public const string CameraFollow = "Follow";
    public const string CameraDeath = "Death";

    // Display models on the selection screens.
    public const string Chosen = "Chosen";
    public const string IdleVariant = "IdleVariant";
    public const int IdleVariantCount = 3;
    public const string SelectIdle = "Idle";
    public const string LookAround = "LookAround";
    public const string Stretch = "Stretch";
    public const string ChosenPose = "ChosenPose";
    public const string ChosenEnd = "ChosenEnd";
}
