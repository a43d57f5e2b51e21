using BrakmoorRun.Content.Audio;
using BrakmoorRun.Game.Runner;
using BrakmoorRun.Game.Track;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Content.Characters;

/// <summary>
/// The runner as every run carries it: the root "Runner" with its controller tuned to the track, the
/// "Body" below it with its hit box and collision handler, and the character model below that.
/// </summary>
public static class RunnerBody
{
    public const string RootName = "Runner";

    /// <summary>Builds the rig (under <paramref name="parent"/>, or as a root with none) and wires it to the track.</summary>
    public static CharacterInputController Build(SceneObject? parent, TrackManager track, CharacterLook look, AnimatorController controller, GameAudioLibrary sounds)
    {
        var rootObject = new SceneObject(RootName);
        if (parent != null)
        {
            rootObject.Node.SetParent(parent.Node, false);
        }
        var runner = rootObject.AddComponent<CharacterInputController>();
        runner.jumpLength = RunnerTuning.JumpLength;
        runner.jumpHeight = RunnerTuning.JumpHeight;
        runner.slideLength = RunnerTuning.SlideLength;
        runner.laneChangeSpeed = RunnerTuning.LaneChangeSpeed;
        runner.maxLife = RunnerTuning.MaxLife;
        runner.invincibilityTime = RunnerTuning.InvincibilityTime;

        var body = new SceneObject("Body");
        body.Node.SetParent(rootObject.Node, false);
        var box = body.AddComponent<TriggerVolume>();
        box.size = RunnerTuning.BoxSize;
        box.center = RunnerTuning.BoxCenter;
        var collider = body.AddComponent<CharacterCollider>();
        collider.controller = runner;

        Themes.GroundShadow.Add(body, 0.5f, rootObject.Node);
        SceneObject model = CharacterModels.BuildRunner(look, controller, sounds, track);
        model.Node.SetParent(body.Node, false);

        runner.trackManager = track;
        runner.character = model.GetComponent<Character>();
        runner.characterCollider = collider;
        track.characterController = runner;
        return runner;
    }

    /// <summary>
    /// Another character model on the same rig, inactive until a selection screen picks it; the
    /// selection hands its <see cref="Character"/> to the controller.
    /// </summary>
    public static SceneObject AddModel(CharacterInputController runner, CharacterLook look, AnimatorController controller, GameAudioLibrary sounds)
    {
        SceneObject model = CharacterModels.BuildRunner(look, controller, sounds, runner.trackManager);
        model.Node.SetParent(runner.characterCollider!.Node, false);
        AudioSource? voice = model.GetComponent<AudioSource>();
        if (voice != null)
        {
            voice.outputAudioMixerGroup = World.HasCurrent ? World.Current.Audio.Mixer.Effects : null;
        }
        model.SetActive(false);
        return model;
    }
}
