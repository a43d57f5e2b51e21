/*
 * Holds the string keys that tie a label, image or audio source to its entry in the localisation
 * tables, grouped in nested classes so that callers write names such as Hud.Lives.
 * LocalisationSetup.Localise stores such a key on a component, and LocalisationTables reads the
 * same kind of string from the "key" property of each JSON entry, so a constant and its table
 * entry have to change together. The lists at the end are filled by hand: a new text constant must
 * also go into All, and a picture key into Pictures, or code that walks those lists will not see
 * it.
 */
namespace BrakmoorRun.Content.Localisation;

/// <summary>
/// Every localisation key the scenes use, by screen. Scene builders mark their widgets with these, and
/// a test checks that each one has a value in every language of the tables.
/// </summary>
public static class LocalisationKeys
{
    /// <summary>Language picker.</summary>
    public static class Language
    {
        /// <summary>
        /// These are compile-time constants, copied into each assembly that uses them. After a
        /// value changes, the projects that use it must be rebuilt, or they go on marking widgets
        /// with the old key.
        /// </summary>
        public const string Title = "language_title";
        /// <summary>
        /// The language names are ordinary text keys, separate from the "languages" list that
        /// LocalisationTables loads. Adding a language to that list creates no key here; its name
        /// needs a constant and a line in All.
        /// </summary>
        public const string English = "language_english";
        public const string Spanish = "language_spanish";
        public const string Portuguese = "language_portuguese";
    }

    /// <summary>Terms-of-service question.</summary>
    public static class Terms
    {
        /// <summary>
        /// Member names repeat between the classes, but the values must not: Terms.Title is
        /// "terms_title" while Login.Title is "login_title". The prefix keeps them apart, because
        /// the table loader keeps only the first entry for a key.
        /// </summary>
        public const string Title = "terms_title";
        public const string Text = "terms_text";
        public const string Accept = "terms_accept";
        public const string Decline = "terms_decline";
        /// <summary>
        /// Login has its own NeverShowAgain with the value "login_never_show_again", so a change to
        /// one wording leaves the other as it is.
        /// </summary>
        public const string NeverShowAgain = "terms_never_show_again";
    }

    /// <summary>Login form and its skip popup.</summary>
    public static class Login
    {
        public const string Title = "login_title";
        public const string Name = "login_name";
        public const string Club = "login_club";
        public const string City = "login_city";
        /// <summary>
        /// The value is the key of a text, not a number; changing it does not change any length
        /// limit.
        /// </summary>
        public const string MinimumLength = "login_minimum_length";
        public const string AcceptTerms = "login_accept_terms";
        public const string PrivacyLink = "login_privacy_link";
        public const string Next = "login_next";
        public const string Skip = "login_skip";
        public const string Back = "login_back";
        /// <summary>
        /// This key and the next two extend the value of Skip, so a plain text search for
        /// "login_skip" finds four keys. Include the closing quote when looking for Skip alone.
        /// </summary>
        public const string SkipQuestion = "login_skip_question";
        public const string SkipConfirm = "login_skip_confirm";
        public const string SkipCancel = "login_skip_cancel";
        public const string NeverShowAgain = "login_never_show_again";
        public const string Failed = "login_failed";
    }

    /// <summary>Main menu.</summary>
    public static class Menu
    {
        /// <summary>
        /// The three keys up to RankingLogin name texts and are listed in All. TitlePicture below
        /// is listed in Pictures instead, since texts live in a LanguageManager and pictures in a
        /// LocalisationManager; putting it in All would make it count as a text.
        /// </summary>
        public const string Play = "menu_play";
        public const string Tagline = "menu_tagline";
        public const string RankingLogin = "menu_ranking_login";

        /// <summary>The title banner (a picture key), also shown on the language picker.</summary>
        public const string TitlePicture = "title_picture";
    }

    /// <summary>Stage selection.</summary>
    public static class LevelSelection
    {
        public const string Title = "level_title";
        /// <summary>
        /// Each stage has a pair of keys, a name and a description. The number is part of the
        /// constant and is not put together at run time here, so a further stage needs two new
        /// constants and two new lines in All.
        /// </summary>
        public const string Stage1 = "level_stage1";
        public const string Stage1Description = "level_stage1_description";
        public const string Stage2 = "level_stage2";
        public const string Stage2Description = "level_stage2_description";
    }

    /// <summary>Plain-run character selection.</summary>
    public static class CharSelection
    {
        /// <summary>
        /// The prefix "char_" also begins the "char_travel_" keys of the next class, so filtering
        /// keys by "char_" returns both groups.
        /// </summary>
        public const string Title = "char_title";
        public const string PickHint = "char_pick_hint";
        public const string Start = "char_start";
    }

    /// <summary>Travel-run character carousel.</summary>
    public static class CharTravelSelection
    {
        /// <summary>
        /// Title and Start have counterparts in CharSelection with different values, so passing the
        /// constant of the wrong class still compiles but shows the other screen's text.
        /// </summary>
        public const string Title = "char_travel_title";
        public const string Hint = "char_travel_hint";
        public const string Start = "char_travel_start";
    }

    /// <summary>Run displays of both modes.</summary>
    public static class Hud
    {
        /// <summary>
        /// Hud, Popup and Settings each define Score, with the values "hud_score", "popup_score"
        /// and "settings_score". They are three table entries and are translated separately.
        /// </summary>
        public const string Score = "hud_score";
        public const string Lives = "hud_lives";
        public const string Item1 = "hud_item1";
        public const string Item2 = "hud_item2";
        public const string Item3 = "hud_item3";
        public const string Medkit = "hud_medkit";
        public const string Passport = "hud_passport";
        public const string Ticket = "hud_ticket";
        public const string Bible = "hud_bible";
        public const string StartTip = "hud_start_tip";
    }

    /// <summary>Tutorial prompts.</summary>
    public static class Tutorial
    {
        /// <summary>
        /// Each prompt has its own whole text, so a translator can word the four moves
        /// independently.
        /// </summary>
        public const string Left = "tutorial_left";
        public const string Right = "tutorial_right";
        public const string Jump = "tutorial_jump";
        public const string Roll = "tutorial_roll";
    }

    /// <summary>Pause menu.</summary>
    public static class Pause
    {
        public const string Title = "pause_title";
        public const string Resume = "pause_resume";
        /// <summary>
        /// Inside this class the plain name Settings means this string; elsewhere in
        /// LocalisationKeys it means the nested Settings class.
        /// </summary>
        public const string Settings = "pause_settings";
        public const string MainMenu = "pause_main_menu";
    }

    /// <summary>End-of-run popups.</summary>
    public static class Popup
    {
        /// <summary>
        /// Winning and losing differ only in the title key; Score and Continue below have no win or
        /// lose variant.
        /// </summary>
        public const string WinTitle = "popup_win_title";
        public const string LoseTitle = "popup_lose_title";
        public const string Score = "popup_score";
        public const string Continue = "popup_continue";
    }

    /// <summary>Game-over screen.</summary>
    public static class GameOver
    {
        public const string Title = "gameover_title";
        public const string YourScore = "gameover_your_score";
        public const string Ranking = "gameover_ranking";
        public const string Loading = "gameover_loading";
        public const string Retry = "gameover_retry";
        /// <summary>
        /// The value does not start with "gameover_" as the ones above do, so a key cannot be
        /// worked out from its class and member name. Use the constant, and search the tables for
        /// the exact value.
        /// </summary>
        public const string YourScoreNameless = "your_score_nameless";
        /// <summary>
        /// Carries the "ranking_" prefix although it belongs to this class and not to Ranking; a
        /// search by prefix will list it beside "ranking_title".
        /// </summary>
        public const string NotSent = "ranking_not_sent";
    }

    /// <summary>Settings panel of a paused run.</summary>
    public static class Settings
    {
        public const string Title = "settings_title";
        public const string Music = "settings_music";
        /// <summary>
        /// Login and Ranking here are strings that hide the nested classes of the same names within
        /// this class. Code added here that needs the other screen's keys must write
        /// LocalisationKeys.Login or LocalisationKeys.Ranking.
        /// </summary>
        public const string Login = "settings_login";
        public const string Ranking = "settings_ranking";
        public const string Score = "settings_score";
        public const string Close = "settings_close";
        /// <summary>
        /// From here on, the order in All parts from the order of declaration: these six keys come
        /// after Ranking.Close there, not straight after Settings.Close.
        /// </summary>
        public const string MasterVolume = "settings_master_volume";
        public const string MusicVolume = "settings_music_volume";
        public const string EffectsVolume = "settings_effects_volume";
        public const string Fullscreen = "settings_fullscreen";
        public const string ControlsTitle = "settings_controls_title";
        public const string Controls = "settings_controls";
    }

    /// <summary>Ranking sub-screen of the settings panel.</summary>
    public static class Ranking
    {
        public const string Title = "ranking_title";
        public const string Close = "ranking_close";
        /// <summary>
        /// This is the last item of All, apart from its two neighbours here, which stand before the
        /// volume keys.
        /// </summary>
        public const string Unavailable = "ranking_unavailable";
    }

    /// <summary>Every text key, in table order.</summary>
    public static IReadOnlyList<string> All { get; } = new[]
    {
        Language.Title,
        Language.English,
        Language.Spanish,
        Language.Portuguese,
        Terms.Title,
        Terms.Text,
        Terms.Accept,
        Terms.Decline,
        Terms.NeverShowAgain,
        Login.Title,
        Login.Name,
        Login.Club,
        Login.City,
        Login.MinimumLength,
        Login.AcceptTerms,
        Login.PrivacyLink,
        Login.Next,
        Login.Skip,
        Login.Back,
        Login.SkipQuestion,
        Login.SkipConfirm,
        Login.SkipCancel,
        Login.NeverShowAgain,
        Login.Failed,
        Menu.Play,
        Menu.Tagline,
        Menu.RankingLogin,
        LevelSelection.Title,
        LevelSelection.Stage1,
        LevelSelection.Stage1Description,
        LevelSelection.Stage2,
        LevelSelection.Stage2Description,
        CharSelection.Title,
        CharSelection.PickHint,
        CharSelection.Start,
        CharTravelSelection.Title,
        CharTravelSelection.Hint,
        CharTravelSelection.Start,
        Hud.Score,
        Hud.Lives,
        Hud.Item1,
        Hud.Item2,
        Hud.Item3,
        Hud.Medkit,
        Hud.Passport,
        Hud.Ticket,
        Hud.Bible,
        Hud.StartTip,
        Tutorial.Left,
        Tutorial.Right,
        Tutorial.Jump,
        Tutorial.Roll,
        Pause.Title,
        Pause.Resume,
        Pause.Settings,
        Pause.MainMenu,
        Popup.WinTitle,
        Popup.LoseTitle,
        Popup.Score,
        Popup.Continue,
        GameOver.Title,
        GameOver.YourScore,
        GameOver.Ranking,
        GameOver.Loading,
        GameOver.Retry,
        GameOver.YourScoreNameless,
        GameOver.NotSent,
        Settings.Title,
        Settings.Music,
        Settings.Login,
        Settings.Ranking,
        Settings.Score,
        Settings.Close,
        Ranking.Title,
        Ranking.Close,
        Settings.MasterVolume,
        Settings.MusicVolume,
        Settings.EffectsVolume,
        Settings.Fullscreen,
        Settings.ControlsTitle,
        Settings.Controls,
        Ranking.Unavailable,
    };

    /// <summary>Every picture key.</summary>
    public static IReadOnlyList<string> Pictures { get; } = new[] { Menu.TitlePicture };

    /// <summary>Every audio clip key (no screen uses a localised clip yet).</summary>
    public static IReadOnlyList<string> Clips { get; } = Array.Empty<string>();
}
