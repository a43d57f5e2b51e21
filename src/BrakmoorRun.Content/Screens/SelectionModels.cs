using System.Numerics;
using BrakmoorRun.Content.Audio;
using BrakmoorRun.Content.Characters;
using BrakmoorRun.Content.Geometry;
using BrakmoorRun.Content.PlainRun;
using BrakmoorRun.Game.Modes;
using BrakmoorRun.Game.Runner;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Content.Screens;

/// <summary>
/// The two sets of models a selection screen switches between: display models standing in a row
/// at the selection camera's spot, and runner models on the run's rig, in the same order.
/// </summary>
public static class SelectionModels
{
    /// <summary>Neighbours on the plain screen stand this far apart, so three fit a portrait window.</summary>
    public const float PlainSpacing = 1.15f;

    /// <summary>The carousel's camera turns from one to the next.</summary>
    public const float TravelSpacing = 1.3f;

    /// <summary>How far behind the selection camera's spot the row stands, so whole figures fit between the screen's bands.</summary>
    public const float RowDepth = 3f;

    /// <summary>The height a camera looking at a display model's node aims at (its chest, not its feet).</summary>
    public const float AimHeight = 1.0f;

    /// <summary>A root holding one display model per look, left to right as the camera sees them, all inactive.</summary>
    public static (SceneObject Root, SceneNode?[] Models) BuildDisplays(string name, CharacterLook[] looks, Vector3 spot, float spacing)
    {
        var root = new SceneObject(name);
        root.Node.LocalPosition = spot - new Vector3(0, 0, RowDepth);
        var ground = new SceneObject("Ground");
        ground.Node.SetParent(root.Node, false);
        var builder = new MeshBuilder();
        float half = (looks.Length - 1) * 0.5f * spacing;
        var models = new SceneNode?[looks.Length];
        var hooks = new SelectionHooks
        {
            ChosenComplete = new ChosenVictoryComplete(),
            IdleVariant = new RandomAnimation { parameter = RunnerAnimationNames.IdleVariant, count = RunnerAnimationNames.IdleVariantCount },
        };
        for (int i = 0; i < looks.Length; i++)
        {
            // The camera looks along −z, so the row runs towards −x to read from left to right.
            float x = half - i * spacing;
            builder.Cylinder(new Vector3(x, 0.005f, 0), 0.32f, 0.02f, 16, Color.FromHex(0xE6C79A));
            var holder = new SceneObject("Spot" + i);
            holder.Node.SetParent(root.Node, false);
            holder.Node.LocalPosition = new Vector3(x, AimHeight, 0);
            SceneObject model = CharacterModels.BuildDisplay(looks[i], SelectionControllers.Create(hooks));
            model.Node.SetParent(holder.Node, false);
            model.Node.LocalPosition = new Vector3(0, -AimHeight, 0);
            holder.SetActive(false);
            models[i] = holder.Node;
        }
        var renderer = ground.AddComponent<MeshRenderer>();
        renderer.mesh = builder.Build(name + "Ground");
        renderer.materials = new[] { new Material(name + "Ground", Color.White) };
        return (root, models);
    }

    /// <summary>
    /// The rig's model for each look: the one the rig was built with stands at <paramref name="builtIndex"/>
    /// of the plain looks; every other one is added, inactive.
    /// </summary>
    public static SceneNode?[] RunnerModels(CharacterInputController runner, CharacterLook[] looks, int builtIndex, AnimatorController? controller, GameAudioLibrary library)
    {
        var models = new SceneNode?[looks.Length];
        for (int i = 0; i < looks.Length; i++)
        {
            if (i == builtIndex && runner.character != null)
            {
                models[i] = runner.character.Node;
                continue;
            }
            models[i] = RunnerBody.AddModel(runner, looks[i], controller ?? RunnerControllers.CreatePlain(RunHooks.Create()), library).Node;
        }
        return models;
    }
}
