using BrakmoorRun.Game.Flow;
using BrakmoorRun.Game.Modes;
using BrakmoorRun.Game.Runner;
using BrakmoorRun.Platform;
using LocalisationAndTranslation;

namespace BrakmoorRun.Game.Screens;

/// <summary>
/// The plain run's character selection: three characters, each picked by its card or by the
/// button over the model. Nothing is preselected, so the start button waits for a pick.
/// </summary>
public sealed class CharState : AState
{
    public const string StateName = "Char";

    public SceneNode? bgUI;
    public UiImage? loading;
    public UiButton? playButton;
    public SceneNode?[] characters = Array.Empty<SceneNode?>();
    public SceneNode?[] charactersGameplay = Array.Empty<SceneNode?>();
    public UiButton?[] charButtons = Array.Empty<UiButton?>();
    public UiButton?[] buttonOnChars = Array.Empty<UiButton?>();
    public int charChosen;
    public CharacterInputController? controller;

    /// <summary>Shown on the card of the runner picked, so the pick shows wherever the focus goes.</summary>
    public UiImage? chosenMark;

    private readonly Action[] m_Select = new Action[3];

    public override string GetName() => StateName;

    protected override void OnCreate()
    {
        for (int i = 0; i < m_Select.Length; i++)
        {
            int index = i;
            m_Select[i] = () => SwitchChar(index);
        }
    }

    public override void Enter(AState? from)
    {
        SceneObject.SetActive(true);
        loading?.SceneObject.SetActive(false);
        playButton?.SceneObject.SetActive(true);
        bgUI?.SceneObject.SetActive(false);
        if (playButton != null)
        {
            playButton.interactable = false;
        }
        for (int i = 0; i < m_Select.Length; i++)
        {
            Attach(charButtons, i);
            Attach(buttonOnChars, i);
        }
        SetAll(characters, true);
        controller?.SceneObject.SetActive(true);
        chosenMark?.SceneObject.SetActive(false);
    }

    public override void Exit(AState to)
    {
        SetAll(characters, false);
        SceneObject.SetActive(false);
        bgUI?.SceneObject.SetActive(true);
    }

    public override void Tick()
    {
    }

    public void SwitchChar(int i)
    {
        SetAll(charactersGameplay, false);
        // The model the runner wears now may be the other selection's: it must not run beside the new one.
        controller?.character?.SceneObject.SetActive(false);
        SceneNode? runner = i < charactersGameplay.Length ? charactersGameplay[i] : null;
        runner?.SceneObject.SetActive(true);
        if (controller != null)
        {
            controller.character = runner?.SceneObject.GetComponent<Character>();
        }
        ChosenPose.AnimatorOf(characters, i)?.SetBool(ChosenPose.Chosen, true);
        // Taken now, while charChosen still names the previous pick: that pick's pose is cleared.
        StartTask(ChosenPose.Reset(ChosenPose.AnimatorOf(characters, charChosen)));
        charChosen = i;
        MarkChosen(i);
        if (playButton != null)
        {
            playButton.interactable = true;
        }
    }

    private void MarkChosen(int i)
    {
        UiButton? card = i < charButtons.Length ? charButtons[i] : null;
        if (chosenMark == null || card == null)
        {
            return;
        }
        chosenMark.Node.SetParent(card.Node, false);
        chosenMark.SceneObject.SetActive(true);
    }

    public void StartGame()
    {
        loading?.SceneObject.SetActive(true);
        playButton?.SceneObject.SetActive(false);
        manager?.SwitchState(GameState.StateName);
    }

    protected override void OnUpdate()
    {
        GUITranslator.Instance?.UpdadeGUI();
        ScreenSteps.TurnLoading(loading);
    }

    private void Attach(UiButton?[] buttons, int i)
    {
        if (i >= buttons.Length || buttons[i] == null)
        {
            return;
        }
        // Removed first, so a second visit does not select twice per click.
        buttons[i]!.RemoveListener(m_Select[i]);
        buttons[i]!.AddListener(m_Select[i]);
    }

    internal static void SetAll(SceneNode?[] nodes, bool active)
    {
        foreach (SceneNode? node in nodes)
        {
            node?.SceneObject.SetActive(active);
        }
    }
}
