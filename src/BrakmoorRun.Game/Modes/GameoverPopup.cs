using BrakmoorRun.Game.Runner;
using BrakmoorRun.Game.Track;
using BrakmoorRun.Platform;
using LocalisationAndTranslation;

namespace BrakmoorRun.Game.Modes;

/// <summary>Fills an end-of-run popup with the run's score and item counts while it is shown; unset labels stay as they are.</summary>
public class GameoverPopup : Component
{
    public TextLabel? scoreText;
    public TextLabel? item1Count;
    public TextLabel? item2Count;
    public TextLabel? item3Count;
    public TextLabel? item4Count;
    public TrackManager? trackManager;
    public CharacterInputController? controller;

    private readonly NumberText m_Score = new();
    private readonly NumberText m_Item1 = new();
    private readonly NumberText m_Item2 = new();
    private readonly NumberText m_Item3 = new();
    private readonly NumberText m_Item4 = new();

    // Filled as it opens too: the frame that shows it may come before its first update.
    protected override void OnActivate() => Refresh();

    protected override void OnUpdate() => Refresh();

    public void Refresh()
    {
        if (scoreText != null && trackManager != null)
        {
            scoreText.text = m_Score.Format(trackManager.Score, "N0", GUITranslator.Instance?.Code);
        }
        if (controller == null)
        {
            return;
        }
        Fill(item1Count, m_Item1, controller.Item1Count);
        Fill(item2Count, m_Item2, controller.Item2Count);
        Fill(item3Count, m_Item3, controller.Item3Count);
        Fill(item4Count, m_Item4, controller.Item4Count);
    }

    private static void Fill(TextLabel? label, NumberText text, int value)
    {
        if (label != null)
        {
            label.text = text.Format(value, "D", null);
        }
    }
}
