using System.Collections;
using BrakmoorRun.Game.Audio;
using BrakmoorRun.Game.Flow;
using BrakmoorRun.Game.Modes;
using BrakmoorRun.Game.Ranking;
using BrakmoorRun.Game.Track;
using BrakmoorRun.Platform;
using LocalisationAndTranslation;

namespace BrakmoorRun.Game.Screens;

/// <summary>
/// The settings panel a paused run opens: music on/off, the login prompt on/off, the live score and
/// a ranking sub-screen with the top of the board. It only closes itself; resuming the run is the
/// run state's business.
/// </summary>
public sealed class SettingsStateless : Component
{
    public UiButton? Close;
    public UiButton? Ranking;
    public UiToggle? Sound;
    public UiToggle? Login;
    public UiToggle? neverShowAgainReference;
    public AudioSource? Music;
    public LocalisedText?[] texts = Array.Empty<LocalisedText?>();
    public TextLabel? scoreText;
    public SceneObject? loadingImage;
    public SceneObject? rankEntriesRoot;
    public RankingEntry? rankingEntry;
    public UiButton? closeRankingButton;
    public SceneObject? RankingScreen;
    public TrackManager? trackManager;

    /// <summary>Says, in the player's language, that the board could not be reached; hidden otherwise.</summary>
    public SceneObject? unavailableMessage;

    /// <summary>Real seconds the download may take before the panel gives up on it (the run is paused meanwhile).</summary>
    public float exchangeDeadline = 15f;

    private readonly NumberText m_Score = new();
    private readonly BoundedExchange m_Exchange = new();
    private TimedTask? m_Download;

    /// <summary>The ranking sub-screen has its rows (or its placeholder).</summary>
    public bool IsListed { get; private set; }

    private string SkipLoginKey => neverShowAgainReference?.SceneObject.Name ?? PreferenceKeys.NeverShowAgainToggle;

    protected override void OnStart()
    {
        GUITranslator.Instance?.localisedObjectsInScene.AddRange(texts);
        IPreferenceStore preferences = World.Preferences;
        if (Login != null)
        {
            Login.isOn = preferences.GetInt(SkipLoginKey, 0) <= 0;
            Login.AddListener(SwitchToggle);
        }
        if (Sound != null)
        {
            Sound.isOn = preferences.GetString(PreferenceKeys.MusicOn, "true") == "true";
            Sound.AddListener(SwitchSoundToggle);
        }
        Close?.AddListener(CloseScreen);
        closeRankingButton?.AddListener(CloseRanking);
    }

    protected override void OnUpdate()
    {
        if (scoreText != null && trackManager != null)
        {
            scoreText.text = m_Score.Format(trackManager.Score, "N0", GUITranslator.Instance?.Code);
        }
    }

    private void SwitchSoundToggle(bool on)
    {
        IPreferenceStore preferences = World.Preferences;
        preferences.SetString(PreferenceKeys.MusicOn, on ? "true" : "false");
        // Written at once: a choice made in a paused run must survive the game being closed there.
        preferences.Flush();
        Sound?.SetIsOnWithoutNotify(preferences.GetString(PreferenceKeys.MusicOn, "true") == "true");
        MusicPlayer.Instance?.MuteMusic(!on);
    }

    private void SwitchToggle(bool on)
    {
        Login?.SetIsOnWithoutNotify(on);
        World.Preferences.SetInt(SkipLoginKey, on ? 0 : 1);
        World.Preferences.Flush();
    }

    private void CloseScreen() => SceneObject.SetActive(false);

    public void OpenRanking()
    {
        RankingScreen?.SetActive(true);
        m_Download?.Stop();
        m_Download = StartTask(GetRankingData());
    }

    private void CloseRanking()
    {
        m_Download?.Stop();
        m_Download = null;
        RankingScreen?.SetActive(false);
        RankingList.Clear(rankEntriesRoot, detach: true);
        IsListed = false;
    }

    public IEnumerator GetRankingData()
    {
        IsListed = false;
        unavailableMessage?.SetActive(false);
        loadingImage?.SetActive(true);
        ZarnNetwork? network = ZarnNetwork.Instance;
        bool failed = network == null;
        if (network != null)
        {
            yield return m_Exchange.Run(this, network, network.GetRankingData(trackManager?.Score ?? 0), exchangeDeadline);
            failed = m_Exchange.Failed;
        }
        loadingImage?.SetActive(false);
        if (rankEntriesRoot != null && rankingEntry != null)
        {
            string nameless = GUITranslator.Instance?.GetLocalisedText(GameOverState.NamelessKey) ?? "";
            IReadOnlyList<RankEntryData> rows = network?.rankEntries ?? (IReadOnlyList<RankEntryData>)Array.Empty<RankEntryData>();
            if (RankingList.Fill(rankEntriesRoot, rankingEntry, rows, nameless, network != null && network.loginInfo.IsValid()) == 0)
            {
                // A copy: the live score's text is rewritten in place as the score changes.
                // The live score of a paused run is not on the board.
                RankingList.AddPlaceholder(rankEntriesRoot, rankingEntry, new string((scoreText?.text ?? "").AsSpan()), GameOverState.NotSentName(network), onBoard: false);
            }
            RankingList.Rest(rankEntriesRoot);
        }
        unavailableMessage?.SetActive(failed);
        IsListed = true;
    }
}
