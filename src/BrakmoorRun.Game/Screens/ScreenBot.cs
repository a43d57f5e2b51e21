using System.Numerics;
using BrakmoorRun.Game.Flow;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Game.Screens;

/// <summary>
/// Plays the screens for an unattended session: on each screen it taps the widgets a player would
/// (a language, the terms, a login with a made-up name or a skip, play, a stage, a character, the
/// end-of-run popup, retry), through the pointer like a finger, so the screens' own hit tests,
/// listeners and sounds all run. It waits a moment on each screen before acting, as a reader would.
/// </summary>
public sealed class ScreenBot : Component
{
    private const float k_Think = 0.6f;
    private const float k_ListShown = 1.5f;

    public string[] runStates = { "Game", "GameVeskTravel" };

    /// <summary>Seeded from the session's seed, so a soak replays its choices.</summary>
    public int seed = 1;

    private readonly TapSynthesizer m_Taps = new();
    // Reused: the bot looks for a button every frame of a run.
    private readonly List<UiSelectable> m_Found = new();
    private IInputDevice? m_Saved;
    private bool m_Borrowed;
    private EngineRandom? m_Random;
    private AState? m_State;
    private float m_WaitUntil;
    private int m_Step;
    private int m_LoginVisits;
    private bool m_Skip;
    private int m_NextTaps;
    private float m_StateSince;
    private const float k_StuckAfter = 8f;
    private const int k_LoginTries = 3;

    /// <summary>Taps made, for tests and the report.</summary>
    public int Taps { get; private set; }

    protected override void OnStart() => m_Random = new EngineRandom(seed);

    protected override void OnDeactivate() => GiveBackInput();

    protected override void OnUpdate()
    {
        if (m_Taps.IsBusy)
        {
            return;
        }
        GiveBackInput();
        AState? top = GameManager.Instance?.TopState;
        if (top == null)
        {
            return;
        }
        float now = World.Clock.UnscaledTime;
        if (top != m_State)
        {
            m_State = top;
            m_Step = 0;
            m_StateSince = now;
            m_WaitUntil = now + k_Think;
            return;
        }
        if (now < m_WaitUntil)
        {
            return;
        }
        if (Act(top))
        {
            m_WaitUntil = now + k_Think * 0.5f;
        }
    }

    /// <summary>One step on the top screen; true when something was tapped or typed.</summary>
    private bool Act(AState top)
    {
        SceneNode screen = top.Node;
        switch (top)
        {
            case LanguageState:
                return TapAny(screen, "Button");
            case TermsState:
                return TapNamed(screen, "ButtonYes");
            case LoginState login:
                return ActOnLogin(login);
            case LevelSelectionState level:
                return Tap(Next(2) == 0 ? level.stg1Button : level.stg2Button);
            case GameOverState gameOver:
                if (!gameOver.IsListed)
                {
                    return false;
                }
                if (m_Step == 0)
                {
                    m_Step = 1;
                    m_WaitUntil = World.Clock.UnscaledTime + k_ListShown;
                    return false;
                }
                return TapNamed(screen, "RetryButton");
            default:
                if (Array.IndexOf(runStates, top.GetName()) >= 0)
                {
                    // The run plays itself; the bot only takes the end-of-run popup's way on.
                    return TapNamed(screen, "ContinueButton");
                }
                if (World.Clock.UnscaledTime - m_StateSince >= k_StuckAfter)
                {
                    // Play leads nowhere (a run mode the scene lacks): back out, as a player would.
                    Log.Info("Screen bot: {0} does not move on; pressing back", top.GetName());
                    m_StateSince = World.Clock.UnscaledTime;
                    m_Taps.Back();
                    BorrowInput();
                    return true;
                }
                // The menu, the character selections: their play button, once a character is picked.
                return TapNamed(screen, "PlayButton") || (top is CharState && TapAny(screen, "Char"));
        }
    }

    private bool ActOnLogin(LoginState login)
    {
        if (m_Step == 0)
        {
            // Three visits in four log in; the fourth skips.
            m_LoginVisits++;
            m_Skip = m_LoginVisits % 4 == 0;
            m_Step = 1;
            m_NextTaps = 0;
        }
        if (m_Skip)
        {
            return m_Step++ == 1 ? TapNamed(login.Node, "ButtonSkip") : TapNamed(login.Node, "ButtonConfirm");
        }
        // Drawn at every step, as ever, but only written out when typed: waiting for the service makes no garbage.
        int tag = Next(9000) + 1000;
        bool done = m_Step switch
        {
            1 => Filled(login.nameInput) || TypeInto(login.nameInput, "Bot", tag),
            // The form opens field by field: the club after the name, the city after both.
            2 => Filled(login.clubInput) || TypeInto(login.clubInput, "Club", tag),
            3 => Filled(login.cityInput) || TypeInto(login.cityInput, "Town", tag),
            4 => login.TermsOfService == null || login.TermsOfService.isOn || Tap(login.TermsOfService),
            _ => false,
        };
        if (m_Step <= 4)
        {
            if (done)
            {
                m_Step++;
            }
            return done;
        }
        // A failed login leaves the button to press again; a service that keeps failing is skipped.
        if (m_NextTaps >= k_LoginTries)
        {
            m_Skip = true;
            m_Step = 1;
            return false;
        }
        if (!Tap(login.buttonNext))
        {
            return false;
        }
        m_NextTaps++;
        return true;
    }

    private static bool Filled(UiInputField? field) => field != null && field.text.Length >= 3;

    private bool TypeInto(UiInputField? field, string prefix, int tag)
    {
        if (!Tap(field))
        {
            return false;
        }
        m_Taps.Type(prefix + tag.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return true;
    }

    private bool TapNamed(SceneNode root, string name) => Tap(Find(root, name, prefix: false));

    private bool TapAny(SceneNode root, string prefix)
    {
        var found = new List<UiSelectable>();
        Collect(root, prefix, found);
        return found.Count > 0 && Tap(found[Next(found.Count)]);
    }

    private bool Tap(UiSelectable? widget)
    {
        UiRect? rect = widget?.GetComponent<UiRect>();
        if (widget == null || rect == null || !widget.IsInteractive || !rect.IsLaidOut)
        {
            return false;
        }
        Vector2 centre = rect.PixelRect.Center;
        m_Taps.Tap(new Vector2(centre.X, World.Input.ScreenHeight - centre.Y));
        BorrowInput();
        Taps++;
        return true;
    }

    private void BorrowInput()
    {
        if (m_Borrowed)
        {
            return;
        }
        // The run's swipe bot keeps its place; it gets it back once the tap is played.
        m_Saved = World.Input.Overlay;
        World.Input.Overlay = m_Taps;
        m_Borrowed = true;
    }

    private void GiveBackInput()
    {
        if (!m_Borrowed)
        {
            return;
        }
        if (World.Input.Overlay == m_Taps)
        {
            World.Input.Overlay = m_Saved;
        }
        m_Saved = null;
        m_Borrowed = false;
        m_Taps.Clear();
    }

    private int Next(int count) => (m_Random ??= new EngineRandom(seed)).Range(0, count);

    private UiSelectable? Find(SceneNode root, string name, bool prefix)
    {
        m_Found.Clear();
        Collect(root, name, m_Found, prefix);
        UiSelectable? first = m_Found.Count > 0 ? m_Found[0] : null;
        m_Found.Clear();
        return first;
    }

    private static void Collect(SceneNode node, string name, List<UiSelectable> found, bool prefix = true)
    {
        if (!node.SceneObject.ActiveSelf)
        {
            return;
        }
        string n = node.SceneObject.Name;
        if (prefix ? n.StartsWith(name, StringComparison.Ordinal) : n == name)
        {
            UiSelectable? widget = node.SceneObject.GetComponent<UiSelectable>();
            if (widget != null && widget.IsInteractive)
            {
                found.Add(widget);
            }
        }
        for (int i = 0; i < node.ChildCount; i++)
        {
            Collect(node.GetChild(i), name, found, prefix);
        }
    }
}
