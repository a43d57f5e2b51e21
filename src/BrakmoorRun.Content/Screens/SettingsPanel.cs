using BrakmoorRun.Content.Localisation;
using BrakmoorRun.Content.Ui;
using BrakmoorRun.Game.Flow;
using BrakmoorRun.Game.Screens;
using BrakmoorRun.Game.Track;
using BrakmoorRun.Platform;
using LocalisationAndTranslation;

namespace BrakmoorRun.Content.Screens;

/// <summary>
/// The settings panel a paused run opens, laid over the run's own canvas: music and login-prompt
/// toggles, the live score, three volume sliders, full screen, the controls, and the ranking
/// sub-screen. It closes itself only; the
/// run stays paused until it is resumed from the pause menu.
/// </summary>
public static class SettingsPanel
{
    public const string Name = "SettingsScreen";
    public const string CloseName = "CloseButton";
    public const string RankingName = "RankingButton";
    public const string SoundName = "SoundToggle";
    public const string LoginName = "LoginToggle";
    public const string FullscreenName = "FullscreenToggle";
    public const string MasterVolumeName = "MasterVolume";
    public const string MusicVolumeName = "MusicVolume";
    public const string EffectsVolumeName = "MasterSFXVolume";
    public const string RankingScreenName = "RankingScreen";
    public const string CloseRankingName = "CloseRankingButton";

    private const float k_Width = 960f;

    /// <summary>Builds the panel under <paramref name="root"/>, inactive; its labels join <paramref name="forced"/>.</summary>
    public static SettingsStateless Build(SceneNode root, TrackManager? track, List<LocalisedText?> forced)
    {
        UiImage shade = UiBuilder.Backdrop(root, Name, UiPalette.Shade);
        SettingsStateless settings = shade.SceneObject.AddComponent<SettingsStateless>();
        var texts = new List<LocalisedText?>();
        UiImage panel = UiBuilder.Panel(shade.Node, "Panel", 0, 0, k_Width, 1760);

        TextLabel title = UiBuilder.Label(panel.Node, "Title", "Settings", 0, 790, 900, 110, UiPalette.TitleText, UiPalette.TextLight, bold: true);
        texts.Add(title.Localise(LocalisationKeys.Settings.Title));
        TextLabel caption = UiBuilder.Label(panel.Node, "ScoreCaption", "Score", -200, 670, 400, 80, UiPalette.BodyText, UiPalette.TextMuted, TextAlignment.Right, bold: true);
        texts.Add(caption.Localise(LocalisationKeys.Settings.Score));
        TextLabel score = UiBuilder.Label(panel.Node, "ScoreText", "0", 220, 670, 420, 90, UiPalette.HeadingText, UiPalette.TextLight, TextAlignment.Left, bold: true);

        UiToggle sound = UiBuilder.Toggle(panel.Node, SoundName, "Music", 0, 550, 820, isOn: true);
        texts.Add(ToggleText(sound).Localise(LocalisationKeys.Settings.Music));
        UiToggle login = UiBuilder.Toggle(panel.Node, LoginName, "Ask me to log in", 0, 435, 820, isOn: true);
        texts.Add(ToggleText(login).Localise(LocalisationKeys.Settings.Login));

        // Only its name is read: it is the key of the skip-login preference the login screen shares.
        var reference = new SceneObject(PreferenceKeys.NeverShowAgainToggle);
        reference.Node.SetParent(shade.Node, false);
        UiToggle neverShowAgain = reference.AddComponent<UiToggle>();
        reference.SetActive(false);

        SettingsExtras extras = shade.SceneObject.AddComponent<SettingsExtras>();
        extras.masterSlider = VolumeRow(panel.Node, MasterVolumeName, "Volume", LocalisationKeys.Settings.MasterVolume, 315, texts);
        extras.musicSlider = VolumeRow(panel.Node, MusicVolumeName, "Music volume", LocalisationKeys.Settings.MusicVolume, 205, texts);
        extras.effectsSlider = VolumeRow(panel.Node, EffectsVolumeName, "Effects volume", LocalisationKeys.Settings.EffectsVolume, 95, texts);
        UiToggle fullscreen = UiBuilder.Toggle(panel.Node, FullscreenName, "Full screen", 0, -20, 820);
        texts.Add(ToggleText(fullscreen).Localise(LocalisationKeys.Settings.Fullscreen));
        extras.fullscreenToggle = fullscreen;

        TextLabel controlsTitle = UiBuilder.Label(panel.Node, "ControlsTitle", "Controls", 0, -150, 880, 70, UiPalette.BodyText, UiPalette.Primary, bold: true);
        texts.Add(controlsTitle.Localise(LocalisationKeys.Settings.ControlsTitle));
        TextLabel controls = UiBuilder.Label(panel.Node, "Controls", "", 0, -370, 860, 340, UiPalette.SmallText, UiPalette.TextLight, TextAlignment.Left);
        controls.wordWrap = true;
        controls.verticalAlignment = TextVerticalAlignment.Top;
        texts.Add(controls.Localise(LocalisationKeys.Settings.Controls));

        UiButton ranking = UiBuilder.Button(panel.Node, RankingName, "Ranking", -225, -730, 420, onClick: settings.OpenRanking);
        texts.Add(ranking.GetComponentInChildren<TextLabel>()!.Localise(LocalisationKeys.Settings.Ranking));
        UiButton close = UiBuilder.Button(panel.Node, CloseName, "Close", 225, -730, 420, style: ButtonStyle.Secondary);
        texts.Add(close.GetComponentInChildren<TextLabel>()!.Localise(LocalisationKeys.Settings.Close));

        // The ranking sub-screen covers the panel while it is open.
        UiImage rankingScreen = UiBuilder.Panel(shade.Node, RankingScreenName, 0, 0, k_Width, 1760);
        TextLabel rankingTitle = UiBuilder.Label(rankingScreen.Node, "Title", "Ranking", 0, 790, 900, 110, UiPalette.TitleText, UiPalette.TextLight, bold: true);
        texts.Add(rankingTitle.Localise(LocalisationKeys.Ranking.Title));
        RankingListParts list = RankingListBuilder.Build(rankingScreen.Node, "RankingList", 0, 30, k_Width - 60, 1380, texts);
        UiButton closeRanking = UiBuilder.Button(rankingScreen.Node, CloseRankingName, "Close", 0, -760, 560, style: ButtonStyle.Secondary);
        texts.Add(closeRanking.GetComponentInChildren<TextLabel>()!.Localise(LocalisationKeys.Ranking.Close));
        rankingScreen.SceneObject.SetActive(false);

        settings.Close = close;
        settings.Ranking = ranking;
        settings.Sound = sound;
        settings.Login = login;
        settings.neverShowAgainReference = neverShowAgain;
        settings.texts = texts.ToArray();
        settings.scoreText = score;
        settings.loadingImage = list.Loading;
        settings.rankEntriesRoot = list.Root;
        settings.rankingEntry = list.Template;
        settings.closeRankingButton = closeRanking;
        settings.RankingScreen = rankingScreen.SceneObject;
        settings.unavailableMessage = list.Unavailable;
        settings.trackManager = track;
        // The run's forced pass reaches the panel's labels too, so they follow a language change at once.
        forced.AddRange(texts);
        shade.SceneObject.SetActive(false);
        return settings;
    }

    /// <summary>A label on the left and a volume slider on the right, on one line.</summary>
    private static UiSlider VolumeRow(SceneNode parent, string name, string text, string key, float y, List<LocalisedText?> texts)
    {
        UiRect row = UiBuilder.Element(parent, name + "Row", 0, y, 820, 100);
        // The knob sits half its width left of the track at 0, so the label keeps clear of the
        // slider's box plus that overhang: the longest labels ("Volumen de los efectos") need 470.
        TextLabel label = UiBuilder.Label(row.Node, "Text", text, 0, 0, 470, 100, UiPalette.BodyText, UiPalette.TextLight, TextAlignment.Left);
        label.minFontSize = 32f;
        label.Rect().Anchor(UiAnchor.Left);
        texts.Add(label.Localise(key));
        UiSlider slider = UiBuilder.Slider(row.Node, name, 0, 0, 300, 90, value: 1f);
        slider.Rect().Anchor(UiAnchor.Right);
        return slider;
    }

    private static TextLabel ToggleText(UiToggle toggle) => toggle.Node.Find("Text")!.SceneObject.GetComponent<TextLabel>()!;
}
