/*
 * Hands SceneOrder.Check a list of scene roots in the order each case spells out, and expects
 * silence for the valid order or an InvalidOperationException whose message contains the given
 * complaint. The valid order is translator, language, menu, game manager, with the language as the
 * first game state.
 */
using BrakmoorRun.Content.Scenes;
using BrakmoorRun.Game.Flow;
using BrakmoorRun.Game.Screens;
using BrakmoorRun.Platform;
using LocalisationAndTranslation;

namespace BrakmoorRun.Tests.Screens;

/// <summary>The main scene's building order is checked when a scene is built, not left to a comment.</summary>
public sealed class SceneOrderTests
{
    [Theory]
    [InlineData("translator,language,menu,manager", null)]
    [InlineData("language,translator,menu,manager", "before the translator")]
    [InlineData("translator,language,manager,menu", "after the game manager")]
    [InlineData("translator,menu-first,language,manager", "first game state")]
    [InlineData("translator,language,manager", "does not hold")]
    public void A_scene_built_out_of_order_is_refused(string order, string? complaint)
    {
        var translator = new SceneObject("GUITranslator").AddComponent<GUITranslator>();
        var language = new SceneObject("Language").AddComponent<LanguageState>();
        var menu = new SceneObject("Menu").AddComponent<MenuState>();
        var manager = new SceneObject("GameManager").AddComponent<GameManager>();
        // "menu-first" does two jobs: it reverses the manager's states here, and in the table
        // below it stands for the same menu root.
        manager.states = order.Contains("menu-first", StringComparison.Ordinal) ? new AState[] { menu, language } : new AState[] { language, menu };
        var parts = new Dictionary<string, SceneObject>
        {
            ["translator"] = translator.SceneObject,
            ["language"] = language.SceneObject,
            ["menu"] = menu.SceneObject,
            ["menu-first"] = menu.SceneObject,
            ["manager"] = manager.SceneObject,
        };
        // In the last case the menu is missing from the roots but still listed in the manager's
        // states, which is what the check must notice.
        SceneObject[] roots = order.Split(',').Select(p => parts[p]).ToArray();

        Exception? refused = Record.Exception(() => SceneOrder.Check(roots, translator, manager));

        if (complaint == null)
        {
            Assert.Null(refused);
        }
        else
        {
            Assert.Contains(complaint, Assert.IsType<InvalidOperationException>(refused).Message, StringComparison.Ordinal);
        }
    }
}
