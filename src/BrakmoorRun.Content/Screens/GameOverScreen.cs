/*
 * Builds the game-over canvas for one state id, then adds a GameOverState and fills in its
 * references. Each localised text is gathered in one list on the way, and the ranking list builder
 * adds its own note to the same list. The state receives the finished list as forceTranslation, so
 * the texts have to be built before the state is filled.
 */
using BrakmoorRun.Content.Audio;
using BrakmoorRun.Content.Localisation;
using BrakmoorRun.Content.Ui;
using BrakmoorRun.Game.Screens;
using BrakmoorRun.Game.Track;
using BrakmoorRun.Platform;
using LocalisationAndTranslation;

namespace BrakmoorRun.Content.Screens;

/// <summary>
/// The game-over screen of one run mode: the run's score, the ranking list with its loading ring
/// and failure note, and the retry button. Built inactive; the state shows it on entry.
/// </summary>
public static class GameOverScreen
{
    public const string RetryName = "RetryButton";
    public const string ListName = "RankingList";

    /// <summary>
    /// The id serves twice, as the canvas name and as the state's id. A null track is passed on
    /// unchecked, while a null library is replaced by the shared one.
    /// </summary>
    public static GameOverState Build(string stateId, TrackManager? track, GameAudioLibrary? library = null)
    {
        library ??= GameAudioLibrary.Shared;
        Canvas canvas = UiBuilder.Canvas(stateId, sortOrder: 10);
        SceneNode screen = canvas.Node;
        var forced = new List<LocalisedText?>();
        UiBuilder.Backdrop(screen, "Background");

        TextLabel title = UiBuilder.Label(screen, "Title", "Game over", 0, 800, 1000, 130, UiPalette.TitleText, UiPalette.Primary, bold: true);
        forced.Add(title.Localise(LocalisationKeys.GameOver.Title));
        TextLabel caption = UiBuilder.Label(screen, "ScoreCaption", "Your score", 0, 670, 1000, 80, UiPalette.BodyText, UiPalette.TextMuted, bold: true);
        forced.Add(caption.Localise(LocalisationKeys.GameOver.YourScore));
        // Left out of the forced list, because it holds a number and has no translation key.
        TextLabel score = UiBuilder.Label(screen, "ScoreText", "0", 0, 550, 1000, 150, 130f, UiPalette.TextLight, bold: true);
        TextLabel heading = UiBuilder.Label(screen, "RankingTitle", "Ranking", 0, 420, 1000, 90, UiPalette.HeadingText, UiPalette.TextLight, bold: true);
        forced.Add(heading.Localise(LocalisationKeys.GameOver.Ranking));

        // Centred at -200 and 1060 high, the list spans 330 down to -730, which clears the
        // heading's lower edge at 375 (420 - 45).
        RankingListParts list = RankingListBuilder.Build(screen, ListName, 0, -200, 1000, 1060, forced);

        UiButton retry = UiBuilder.Button(screen, RetryName, "Retry", 0, -830, 640);
        forced.Add(retry.GetComponentInChildren<TextLabel>()!.Localise(LocalisationKeys.GameOver.Retry));

        GameOverState state = canvas.SceneObject.AddComponent<GameOverState>();
        canvas.SceneObject.AddComponent<AudioSource>();
        retry.AddListener(state.Retry);
        state.stateId = stateId;
        state.trackManager = track;
        state.scoreText = score;
        state.rankEntriesRoot = list.Root;
        state.rankingEntry = list.Template;
        state.loadingImage = list.Loading;
        state.scrollRect = list.Scroll;
        state.unavailableMessage = list.Unavailable;
        state.audioClip = library.Get(ClipNames.GameOverTheme);
        // ToArray copies the list as it stands, so a text added to it after this point would not
        // reach the state. By now it holds five entries: title, caption, heading, the list's
        // failure note and retry.
        state.forceTranslation = forced.ToArray();
        canvas.SceneObject.SetActive(false);
        return state;
    }
}
