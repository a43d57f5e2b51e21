using BrakmoorRun.Platform;

namespace LocalisationAndTranslation;

/// <summary>A widget the scene translator re-applies the current language to.</summary>
public interface ILocalisedObject
{
    /// <summary>The entry key; empty or none means "no key".</summary>
    string? Key { get; set; }

    EntryType Type { get; }

    /// <summary>The scene object that carries the component.</summary>
    SceneObject SceneObject { get; }
}
