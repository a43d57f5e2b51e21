/*
 * Builds the language picker, whose LanguageState must be the first game state for SceneOrder to
 * accept the scene. Each entry of Languages becomes a button that passes its code to the state, so
 * a new language needs a row there with its own label key. Escape is left to OnEscapeQuit, as no
 * state comes before this one.
 */
using BrakmoorRun.Content.Audio;
using BrakmoorRun.Content.Localisation;
using BrakmoorRun.Content.Ui;
using BrakmoorRun.Game.Screens;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Content.Screens;

/// <summary>The language picker: the title banner and one button per language of the tables.</summary>
public static class LanguageScreen
{
    public const string ObjectName = "LanguageScreen";

    /// <summary>The language buttons, by code and the key of their label.</summary>
    public static readonly (string Code, string Key, string Name)[] Languages =
    {
        ("en-US", LocalisationKeys.Language.English, "English"),
        ("es-ES", LocalisationKeys.Language.Spanish, "Español"),
        ("pt-BR", LocalisationKeys.Language.Portuguese, "Português"),
    };

    public static LanguageState Build(GameAudioLibrary library)
    {
        Canvas canvas = ScreenKit.Canvas(ObjectName);
        SceneNode screen = canvas.Node;
        ScreenKit.Backdrop(screen);
        UiImage banner = UiBuilder.Image(screen, "TitlePicture", null, 0, -330, 900, 300);
        banner.Rect().Anchor(UiAnchor.Top).At(0, -200);
        banner.Localise(LocalisationKeys.Menu.TitlePicture);
        ScreenKit.Text(screen, "Prompt", LocalisationKeys.Language.Title, "Choose your language", 0, 330, 1000, 110, UiPalette.HeadingText);

        var state = canvas.SceneObject.AddComponent<LanguageState>();
        state.musicTheme = library.Get(ClipNames.LobbyLoop);
        for (int i = 0; i < Languages.Length; i++)
        {
            (string code, string key, string name) = Languages[i];
            // The buttons go down in steps of 200: index 0 sits at 130, 1 at -70 and 2 at -270.
            UiButton button = ScreenKit.Button(screen, "Button" + name, key, name, 0, 130 - i * 200);
            // The code is declared inside the loop body, so each listener keeps its own; a
            // variable shared by the passes would give every button the last language.
            button.AddListener(() => state.SetLanguage(code));
        }
        canvas.SceneObject.AddComponent<OnEscapeQuit>();
        return state;
    }
}
