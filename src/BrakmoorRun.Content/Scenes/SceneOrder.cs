using BrakmoorRun.Game.Flow;
using BrakmoorRun.Game.Screens;
using BrakmoorRun.Platform;
using LocalisationAndTranslation;

namespace BrakmoorRun.Content.Scenes;

/// <summary>
/// The order a scene with a state machine must be built in, checked when it is built:
/// the language screen is the first state (the start state is entered with no predecessor);
/// the translator joins before every screen, so their localised widgets find it when they
/// register; the manager joins after every screen, because entering the start state starts
/// tasks on that state's object, which must be live by then.
/// </summary>
public static class SceneOrder
{
    public static void Check(IReadOnlyList<SceneObject> roots, GUITranslator translator, GameManager manager)
    {
        if (manager.states.Length == 0 || manager.states[0] is not LanguageState)
        {
            throw new InvalidOperationException("The first game state must be the language screen, the start state");
        }
        int translatorAt = IndexOfRoot(roots, translator.SceneObject, "the translator");
        int managerAt = IndexOfRoot(roots, manager.SceneObject, "the game manager");
        foreach (AState state in manager.states)
        {
            int at = IndexOfRoot(roots, state.SceneObject, "the state " + state.GetName());
            if (at < translatorAt)
            {
                throw new InvalidOperationException("The state " + state.GetName() + " joins the scene before the translator");
            }
            if (at > managerAt)
            {
                throw new InvalidOperationException("The state " + state.GetName() + " joins the scene after the game manager");
            }
        }
    }

    // A state's object may hang below a root; what counts is when its root joins.
    private static int IndexOfRoot(IReadOnlyList<SceneObject> roots, SceneObject obj, string what)
    {
        SceneNode node = obj.Node;
        while (node.Parent != null)
        {
            node = node.Parent;
        }
        for (int i = 0; i < roots.Count; i++)
        {
            if (roots[i].Node == node)
            {
                return i;
            }
        }
        throw new InvalidOperationException("The scene does not hold " + what);
    }
}
