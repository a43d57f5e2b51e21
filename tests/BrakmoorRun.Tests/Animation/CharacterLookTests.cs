/*
 * Checks the invincibility glow of runner models and the gallery scene that drives them through
 * their animation states. Each test owns a TestWorld, advances it by simulated time and then reads
 * the outcome back from a glow material, the child nodes or the animator. The step lengths are
 * part of what is checked, since the glow is read both during a fade and after it.
 */
using BrakmoorRun.Content.DevViews;
using BrakmoorRun.Content.Characters;
using BrakmoorRun.Content.Scenes;
using BrakmoorRun.Game.Runner;
using BrakmoorRun.Platform;
using BrakmoorRun.Tests.Harness;

namespace BrakmoorRun.Tests.Animation;

/// <summary>The characters' invincibility look and the gallery that shows them all.</summary>
public sealed class CharacterLookTests
{
    /// <summary>
    /// Reads the first renderer only, as a sample for the whole model. Inactive children count too;
    /// a model without a renderer makes the index throw.
    /// </summary>
    private static float Glow(SceneObject model) =>
        model.GetComponentsInChildrenList<CharacterRenderer>()[0].GlowMaterial!.GetFloat(CharacterRenderer.FresnelPowerProperty);

    private static SceneObject Runner(TestWorld w, SceneObject template) => w.World.Clone(template);

    [Fact]
    public void Invincibility_glows_one_runner_only_and_shows_one_particle()
    {
        using var w = new TestWorld();
        SceneObject template = CharacterModels.BuildRunner(CharacterCatalog.Plain[0], RunnerControllers.CreatePlain());
        SceneObject a = Runner(w, template);
        SceneObject b = Runner(w, template);
        Character character = a.GetComponent<Character>()!;

        character.Invincible(true);
        // The repeated call must not add a second particle, which the single-child check below
        // would catch.
        character.Invincible(true);
        w.StepSeconds(0.5f);
        // Half a second in, the glow is still climbing from 0; at 1.1 seconds it must rest at
        // exactly 6.
        Assert.InRange(Glow(a), 2f, 4.5f);
        w.StepSeconds(0.6f);
        Assert.Equal(6f, Glow(a));
        // Both runners are clones of one template, so a glow here would mean they share a
        // material.
        Assert.Equal(0f, Glow(b));
        Assert.Single(a.Node.Children, n => n.Name.StartsWith("InvincibleParticle", StringComparison.Ordinal));

        character.Invincible(false);
        w.StepSeconds(1.1f);
        Assert.Equal(0f, Glow(a));
        Assert.Null(character.ActiveParticle);
    }

    [Fact]
    public void A_runner_deactivated_while_its_glow_fades_out_comes_back_dark()
    {
        using var w = new TestWorld();
        SceneObject a = Runner(w, CharacterModels.BuildRunner(CharacterCatalog.Travel[4], RunnerControllers.CreateTravel()));
        Character character = a.GetComponent<Character>()!;
        character.Invincible(true);
        w.StepSeconds(1.2f);
        character.Invincible(false);
        // Short enough to stop inside the fade-out, so the glow has not reached 0 when the object
        // goes inactive.
        w.StepSeconds(0.3f);
        a.SetActive(false);
        a.SetActive(true);
        w.StepSeconds(2f);
        Assert.Equal(0f, Glow(a));
    }

    [Fact]
    public void The_gallery_puts_all_eight_runners_through_every_state()
    {
        using var w = new TestWorld();
        foreach (SceneObject root in CharacterGalleryScene.Build())
        {
            w.World.Add(root);
        }
        var shows = new List<CharacterShowcase>();
        w.World.FindComponents(shows);
        Assert.Equal(8, shows.Count);
        Assert.NotNull(w.World.Rendering.MainCamera);
        // The count is static and may already hold exceptions from earlier tests, so only its
        // growth matters.
        int exceptions = World.ExceptionCount;

        var seen = shows.Select(_ => new HashSet<int>()).ToArray();
        // Two cycles: travel runners walk out of the house in the first and pray in the second.
        for (int frame = 0; frame < 52 * 30; frame++)
        {
            // 52 * 30 frames of 1/30 second make 52 simulated seconds, sampled after every frame
            // so that short states are seen.
            w.Step(1, 1f / 30f);
            for (int i = 0; i < shows.Count; i++)
            {
                seen[i].Add(shows[i].animator!.GetCurrentAnimatorStateInfo(0).ShortNameHash);
            }
        }
        Assert.Equal(exceptions, World.ExceptionCount);
        for (int i = 0; i < shows.Count; i++)
        {
            Assert.True(shows[i].Cycles >= 2);
            // The expected states come from each controller itself, so a state added to layer 0
            // must also be reached by the showcase.
            foreach (AnimatorState state in shows[i].animator!.controller!.Layers[0].States)
            {
                Assert.True(seen[i].Contains(state.NameHash), shows[i].Name + " never reached " + state.Name);
            }
        }
    }
}
