using BrakmoorRun.Game.Track;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Game.Runner;

/// <summary>
/// The tutorial overlay: while shown it plays the prompt for the move a tutorial obstacle asks for
/// and slows the game in proportion to the runner's distance from that obstacle (normal speed at 15
/// units, almost frozen at the obstacle), keeping the prompt's own animation at its real-time pace.
/// It closes when the asked-for jump or slide starts, when the runner leaves the volume or hits the
/// obstacle, and at the start of a run.
/// </summary>
public class Tutorial : Component
{
    private const float k_NormalSpeedDistance = 15f;

    // At the obstacle's node the scale would be 0, which no lane change could ever end.
    private const float k_MinTimeScale = 0.01f;

    private Animator? m_animator;
    private TutorialObstacle? m_obstacle;
    private CharacterCollider? m_CharacterCollider;

    /// <summary>The tutorial volume being shown, or none.</summary>
    public TutorialObstacle? Obstacle => m_obstacle;

    private Animator? PromptAnimator => m_animator ??= GetComponent<Animator>();

    protected override void OnCreate() => m_animator = GetComponent<Animator>();

    public void Show(CharacterCollider collider, TutorialObstacle? obstacle)
    {
        m_obstacle = obstacle;
        m_CharacterCollider = collider;
        SceneObject.SetActive(true);
        string? prompt = obstacle?.movement switch
        {
            MovementType.Left => "TutorialLeft",
            MovementType.Right => "TutorialRight",
            MovementType.Jump => "TutorialUp",
            MovementType.Roll => "TutorialDown",
            _ => null,
        };
        if (prompt != null)
        {
            PromptAnimator?.Play(prompt);
        }
    }

    public void Hide()
    {
        World.Clock.TimeScale = 1f;
        PromptAnimator?.Stop();
        SceneObject.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (m_obstacle == null || m_obstacle.IsDestroyed || m_CharacterCollider == null)
        {
            return;
        }
        float d = System.Numerics.Vector3.Distance(m_CharacterCollider.Node.Position, m_obstacle.Node.Position);
        float timeScale = MathF.Max(d / k_NormalSpeedDistance, k_MinTimeScale);
        World.Clock.TimeScale = timeScale;
        Animator? animator = PromptAnimator;
        if (animator != null)
        {
            animator.speed = 1f / timeScale;
        }

        CharacterInputController? runner = m_CharacterCollider.controller;
        if (runner == null)
        {
            return;
        }
        // Lane prompts close when the lane change carries the runner out of the volume.
        if ((m_obstacle.movement == MovementType.Jump && runner.IsJumping) || (m_obstacle.movement == MovementType.Roll && runner.IsSliding))
        {
            Hide();
        }
    }
}
