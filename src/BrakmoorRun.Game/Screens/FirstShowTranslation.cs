using BrakmoorRun.Platform;
using LocalisationAndTranslation;

namespace BrakmoorRun.Game.Screens;

/// <summary>
/// Hands every localised label under its object to the scene translator when the object is first
/// shown, before the translation pass that ends a state switch. A label registers itself only a
/// moment after it shows, so a screen's first frames would otherwise show the designer's text.
/// </summary>
public sealed class FirstShowTranslation : Component
{
    private readonly List<LocalisedText> m_Labels = new();
    private bool m_Registered;

    protected override void OnActivate()
    {
        GUITranslator? translator = GUITranslator.Instance;
        if (m_Registered || translator == null)
        {
            return;
        }
        m_Registered = true;
        SceneObject.GetComponentsInChildren(m_Labels, includeInactive: true);
        translator.localisedObjectsInScene.AddRange(m_Labels);
        m_Labels.Clear();
    }
}
