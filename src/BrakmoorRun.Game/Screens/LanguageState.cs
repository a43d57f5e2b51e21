using System.Collections;
using BrakmoorRun.Game.Audio;
using BrakmoorRun.Game.Flow;
using BrakmoorRun.Platform;
using LocalisationAndTranslation;

namespace BrakmoorRun.Game.Screens;

/// <summary>
/// The language picker, the start state: it applies the stored music on/off choice, starts its
/// theme, and goes to the menu once a language button passes its code to <see cref="SetLanguage"/>.
/// </summary>
public sealed class LanguageState : AState
{
    public const string StateName = "Language";

    public AudioSource? Music;

    public override string GetName() => StateName;

    public override void Enter(AState? from)
    {
        SceneObject.SetActive(true);
        if (MusicPlayer.Instance == null)
        {
            StartTask(WaitMusicPlayer());
            return;
        }
        StartMusic();
    }

    public override void Exit(AState to) => SceneObject.SetActive(false);

    public override void Tick()
    {
    }

    // Widgets register with the translator a moment after the screen first shows; the next pass gives them the language.
    protected override void OnUpdate() => GUITranslator.Instance?.UpdateLocalisedObjects();

    public void SetLanguage(string id)
    {
        GUITranslator? translator = GUITranslator.Instance;
        translator?.SetLanguage(id);
        translator?.UpdateLocalisedObjects();
        manager?.SwitchState(MenuState.StateName);
    }

    private IEnumerator WaitMusicPlayer()
    {
        yield return Wait.Seconds(0.1f);
        // The player is created with the first scene; should it still be missing, keep waiting
        // rather than lose the mute choice.
        while (MusicPlayer.Instance == null)
        {
            yield return null;
        }
        StartMusic();
    }

    private void StartMusic()
    {
        bool off = World.Preferences.GetString(PreferenceKeys.MusicOn, "true") == "false";
        MusicPlayer.Instance?.MuteMusic(off);
        StartTask(MusicPlay(musicTheme, true, 1f, 0f));
    }
}
