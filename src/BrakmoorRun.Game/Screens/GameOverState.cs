using System.Collections;
using BrakmoorRun.Game.Flow;
using BrakmoorRun.Game.Ranking;
using BrakmoorRun.Game.Track;
using BrakmoorRun.Platform;
using LocalisationAndTranslation;

namespace BrakmoorRun.Game.Screens;

/// <summary>
/// The screen after a run: the run's score, then (once the player has had the chance to log in)
/// the score uploaded and the top of the board listed with the player's row highlighted. Retry logs
/// the player out and goes back to the menu. Registered twice, once per run mode, under
/// <see cref="stateId"/>.
/// </summary>
public sealed class GameOverState : AState
{
    public const string DefaultStateId = "GameOver";
    public const string TravelStateId = "GameOverTravel";
    public const string LoginState = "Login";
    public const string TermsState = "Terms";
    public const string MenuState = "Menu";
    public const string NamelessKey = "your_score_nameless";
    public const string NotSentKey = "ranking_not_sent";
    private const float k_LoadingStep = -3f;

    public TextLabel? scoreText;
    public TrackManager? trackManager;
    public SceneObject? rankEntriesRoot;
    public RankingEntry? rankingEntry;
    public SceneObject? loadingImage;
    public UiScrollView? scrollRect;
    public AudioClip? audioClip;
    public string stateId = DefaultStateId;
    public LocalisedText?[] forceTranslation = Array.Empty<LocalisedText?>();

    /// <summary>Says, in the player's language, that the board could not be reached; hidden otherwise.</summary>
    public SceneObject? unavailableMessage;

    /// <summary>Real seconds an exchange may take before the screen gives up on it.</summary>
    public float exchangeDeadline = 15f;

    /// <summary>Where a logged-out player is sent first; none while the scene has no login screen.</summary>
    public string? loginState = LoginState;

    /// <summary>Where retry leads.</summary>
    public string menuState = MenuState;

    private string m_PrevState = "";

    private readonly BoundedExchange m_Exchange = new();

#pragma warning disable IDE1006 // the name the screen's designers address it by
    public AudioSource? audioSource => GetComponent<AudioSource>();
#pragma warning restore IDE1006

    /// <summary>The board is downloaded and listed (or the download has failed and the placeholder shows).</summary>
    public bool IsListed { get; private set; }

    public override string GetName() => stateId;

    public override void Enter(AState? from)
    {
        m_PrevState = from?.GetName() ?? "";
        SceneObject.SetActive(true);
        IsListed = false;
        unavailableMessage?.SetActive(false);
        if (scoreText != null)
        {
            scoreText.text = (trackManager?.Score ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        StartTask(GetRankingData());
        GUITranslator.Instance?.localisedObjectsInScene.AddRange(forceTranslation);
    }

    public override void Tick()
    {
        ZarnNetwork? network = ZarnNetwork.Instance;
        bool loggedIn = network != null && network.loginInfo.IsValid();
        if (!loggedIn && loginState != null && m_PrevState != LoginState && m_PrevState != TermsState)
        {
            manager?.SwitchState(loginState);
            return;
        }
        if (loadingImage != null && loadingImage.ActiveSelf)
        {
            loadingImage.Node.Rotate(System.Numerics.Vector3.UnitZ, k_LoadingStep);
        }
    }

    public override void Exit(AState to)
    {
        RankingList.Clear(rankEntriesRoot);
        SceneObject.SetActive(false);
    }

    public void Retry()
    {
        ZarnNetwork.Instance?.loginInfo.Clear();
        RankingList.Clear(rankEntriesRoot);
        SceneObject.SetActive(false);
        manager?.SwitchState(menuState);
    }

    public IEnumerator GetRankingData()
    {
        loadingImage?.SetActive(true);
        ZarnNetwork? network = ZarnNetwork.Instance;
        bool failed = network == null;
        bool sent = false;
        if (network != null)
        {
            int uploads = network.counts.uploads;
            yield return m_Exchange.Run(this, network, network.SendScore(trackManager?.Score ?? 0, 0), exchangeDeadline);
            sent = network.counts.uploads > uploads;
            yield return m_Exchange.Run(this, network, network.GetRankingData(trackManager?.Score ?? 0), exchangeDeadline);
            failed = m_Exchange.Failed;
        }
        loadingImage?.SetActive(false);
        if (rankEntriesRoot != null && rankingEntry != null)
        {
            IReadOnlyList<RankEntryData> rows = network?.rankEntries ?? (IReadOnlyList<RankEntryData>)Array.Empty<RankEntryData>();
            int n = RankingList.Fill(rankEntriesRoot, rankingEntry, rows, YourScoreName(network), network != null && network.loginInfo.IsValid());
            if (n == 0)
            {
                // A score that was not sent (a skipped login, a failed upload) is no first place.
                string? name = sent ? network?.loginInfo.name : NotSentName(network);
                RankingList.AddPlaceholder(rankEntriesRoot, rankingEntry, scoreText?.text ?? "", name, onBoard: sent);
            }
            RankingList.Rest(rankEntriesRoot);
            Log.Info("Ranking listed on {0}: {1} rows; the player's row: {2}", stateId, n, RankingList.PlayersRow(rankEntriesRoot));
        }
        unavailableMessage?.SetActive(failed);
        IsListed = true;
        StartTask(MusicPlay(audioClip, false, 1f, 0f));
    }

    /// <summary>The player's name, or the nameless one, marked as not sent to the board.</summary>
    public static string NotSentName(ZarnNetwork? network)
    {
        GUITranslator? translator = GUITranslator.Instance;
        string? name = network?.loginInfo.name;
        string who = string.IsNullOrEmpty(name) ? translator?.GetLocalisedText(NamelessKey) ?? "" : name;
        string note = translator?.GetLocalisedText(NotSentKey) ?? "";
        return note.Length == 0 ? who : who + " \u00B7 " + note;
    }

    private static string YourScoreName(ZarnNetwork? network)
    {
        if (network != null && network.loginInfo.IsValid())
        {
            return network.loginInfo.name ?? "";
        }
        return GUITranslator.Instance?.GetLocalisedText(NamelessKey) ?? "";
    }
}
