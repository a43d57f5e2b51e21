using System.Collections;
using System.Numerics;
using BrakmoorRun.Game.Flow;
using BrakmoorRun.Game.Modes;
using BrakmoorRun.Game.Runner;
using BrakmoorRun.Platform;
using LocalisationAndTranslation;

namespace BrakmoorRun.Game.Screens;

/// <summary>
/// The travel run's character carousel: five characters browsed with the arrow buttons or a
/// horizontal swipe, wrapping at both ends; the selection camera looks at the current one and the
/// card strip snaps to its card. The pick is kept between visits.
/// </summary>
public sealed class CharTravelState : AState
{
    public const string StateName = "CharTravel";
    public const string TravelRunState = "GameVeskTravel";
    public const int CharacterCount = 5;

    public SceneNode? bgUI;
    public UiImage? loading;
    public UiButton? playButton;
    public UiButton? leftButton;
    public UiButton? rightButton;
    public SceneNode?[] characters = Array.Empty<SceneNode?>();
    public SceneNode?[] charactersGameplay = Array.Empty<SceneNode?>();
    public int charChosen;
    public CharacterInputController? controller;
    public Vector3 fp;
    public Vector3 lp;
    public float dragDistance;

    private UiScrollView? _scrollRect;
    private UiRect? _contentPanel;
    private Action? m_Left;
    private Action? m_Right;
    private bool m_TouchBegan;

    public override string GetName() => StateName;

    protected override void OnCreate()
    {
        m_Left = SwitchLeft;
        m_Right = SwitchRight;
    }

    public override void Enter(AState? from)
    {
        dragDistance = World.Input.ScreenHeight * 15 / 100;
        m_TouchBegan = false;
        SceneObject.SetActive(true);
        loading?.SceneObject.SetActive(false);
        playButton?.SceneObject.SetActive(true);
        bgUI?.SceneObject.SetActive(false);
        if (playButton != null)
        {
            playButton.interactable = false;
        }
        leftButton?.RemoveListener(m_Left!);
        rightButton?.RemoveListener(m_Right!);
        leftButton?.AddListener(m_Left!);
        rightButton?.AddListener(m_Right!);
        CharState.SetAll(characters, true);
        _scrollRect = SceneObject.GetComponentInChildren<UiScrollView>();
        _contentPanel = SceneObject.GetComponentInChildren<UiHorizontalLayoutGroup>()?.GetComponent<UiRect>();
        controller?.SceneObject.SetActive(true);
        SwitchChar(charChosen);
        StartTask(AdjustButton());
        StartTask(PlayThemes());
    }

    public override void Exit(AState to)
    {
        CharState.SetAll(characters, false);
        leftButton?.RemoveListener(m_Left!);
        rightButton?.RemoveListener(m_Right!);
        SceneObject.SetActive(false);
        bgUI?.SceneObject.SetActive(true);
    }

    public override void Tick()
    {
    }

    public void SwitchChar(int i)
    {
        CharState.SetAll(charactersGameplay, false);
        // The model the runner wears now may be the other selection's: it must not run beside the new one.
        controller?.character?.SceneObject.SetActive(false);
        SceneNode? runner = i >= 0 && i < charactersGameplay.Length ? charactersGameplay[i] : null;
        runner?.SceneObject.SetActive(true);
        if (controller != null)
        {
            controller.character = runner?.SceneObject.GetComponent<Character>();
        }
        ChosenPose.AnimatorOf(characters, i)?.SetBool(ChosenPose.Chosen, true);
        StartTask(ChosenPose.Reset(ChosenPose.AnimatorOf(characters, charChosen)));
        charChosen = i;
        VirtualCamera? camera = Director.instance?.camCharTravel;
        if (camera != null && i >= 0 && i < characters.Length)
        {
            camera.lookAt = characters[i];
        }
        if (playButton != null)
        {
            playButton.interactable = true;
        }
    }

    public void SwitchLeft()
    {
        charChosen = charChosen - 1 < 0 ? CharacterCount - 1 : charChosen - 1;
        SwitchChar(charChosen);
        SnapToCard(charChosen);
    }

    public void SwitchRight()
    {
        charChosen = charChosen + 1 > CharacterCount - 1 ? 0 : charChosen + 1;
        SwitchChar(charChosen);
        SnapToCard(charChosen);
    }

    /// <summary>Moves the card strip at once so that <paramref name="target"/> sits where the strip's origin is.</summary>
    public void SnapTo(UiRect target)
    {
        if (_scrollRect == null || _contentPanel == null)
        {
            return;
        }
        World.Ui.ForceLayout();
        UiRect? scroll = _scrollRect.GetComponent<UiRect>();
        float scale = _scrollRect.GetComponentInParent<Canvas>()?.Scale ?? 1f;
        if (scroll == null || scale <= 0f)
        {
            return;
        }
        Vector2 origin = PivotPixel(scroll);
        Vector2 content = ToLocal(PivotPixel(_contentPanel), origin, scale);
        Vector2 card = ToLocal(PivotPixel(target), origin, scale);
        _contentPanel.AnchoredPosition = content - card;
    }

    public void StartGame()
    {
        loading?.SceneObject.SetActive(true);
        playButton?.SceneObject.SetActive(false);
        manager?.SwitchState(TravelRunState);
    }

    public void RunToDoor() => StartGame();

    protected override void OnUpdate()
    {
        GUITranslator.Instance?.UpdadeGUI();
        ScreenSteps.TurnLoading(loading);
        // The carousel is browsed by swipes, and the arrow keys are swipes here (Tab still walks the buttons).
        World.Input.ClaimDirectionKeys();
        ReadSwipe();
    }

    private void ReadSwipe()
    {
        TouchInput input = World.Input;
        if (input.TouchCount != 1)
        {
            return;
        }
        Touch touch = input.GetTouch(0);
        var position = new Vector3(touch.Position.X, touch.Position.Y, 0f);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                fp = position;
                lp = position;
                m_TouchBegan = true;
                break;
            case TouchPhase.Moved:
                lp = position;
                break;
            case TouchPhase.Ended:
                lp = position;
                // The press that opened this screen (the stage button's) began elsewhere: its
                // start point is not this screen's, so its release is no swipe.
                if (m_TouchBegan)
                {
                    m_TouchBegan = false;
                    Release();
                }
                break;
        }
    }

    private void Release()
    {
        float dx = lp.X - fp.X;
        float dy = lp.Y - fp.Y;
        if (MathF.Abs(dx) <= dragDistance && MathF.Abs(dy) <= dragDistance)
        {
            Log.Info("Tap");
            return;
        }
        if (MathF.Abs(dx) > MathF.Abs(dy))
        {
            if (lp.X > fp.X)
            {
                SwitchRight();
            }
            else
            {
                SwitchLeft();
            }
            return;
        }
        Log.Info(lp.Y > fp.Y ? "Up Swipe" : "Down Swipe");
    }

    // Waits for the layout to settle before the strip shows the current card.
    private IEnumerator AdjustButton()
    {
        yield return Wait.Seconds(0.1f);
        SnapToCard(charChosen);
    }

    private IEnumerator PlayThemes()
    {
        StartTask(MusicStop(GameState.LobbyLoop, 0f));
        if (introTheme != null)
        {
            StartTask(MusicPlay(introTheme, false, 1f, 0f));
            yield return Wait.Seconds(introTheme.Length);
        }
        StartTask(MusicPlay(musicTheme, true, 1f, 1f));
    }

    // The strip's first child leads; the card of character i is child i + 1.
    private void SnapToCard(int index)
    {
        if (_contentPanel == null || index + 1 >= _contentPanel.Node.ChildCount)
        {
            return;
        }
        UiRect? card = _contentPanel.Node.GetChild(index + 1).SceneObject.GetComponent<UiRect>();
        if (card != null)
        {
            SnapTo(card);
        }
    }

    private static Vector2 PivotPixel(UiRect rect)
    {
        ScreenRect r = rect.PixelRect;
        return new Vector2(r.X + rect.pivot.X * r.Width, r.Y + (1f - rect.pivot.Y) * r.Height);
    }

    // Window pixels (y down) to canvas units about the strip's origin (y up).
    private static Vector2 ToLocal(Vector2 pixel, Vector2 origin, float scale) =>
        new((pixel.X - origin.X) / scale, (origin.Y - pixel.Y) / scale);
}
