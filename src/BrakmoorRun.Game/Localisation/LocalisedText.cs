using System.Collections;
using BrakmoorRun.Platform;

namespace LocalisationAndTranslation;

/// <summary>Marks the text label on its object as localised under <see cref="key"/>.</summary>
public class LocalisedText : Component, ILocalisedObject
{
    private const float k_RegistrationDelay = 0.01f;

    public string key = "";
    public readonly EntryType type = EntryType.Text;

    public string? Key
    {
        get => key;
        set => key = value ?? "";
    }

    public EntryType Type => type;

    public void Set(string? content)
    {
        TextLabel? label = GetComponent<TextLabel>();
        if (label == null)
        {
            Log.Warning("LocalisedObject '{0}' has no text component associated.", Name);
            return;
        }
        label.text = content ?? "";
    }

    protected override void OnActivate() => StartTask(StartTranlateProcess());

    // Registration only; the label shows its language from the translator's next pass.
    private IEnumerator StartTranlateProcess()
    {
        while (true)
        {
            yield return Wait.Seconds(k_RegistrationDelay);
            GUITranslator? translator = GUITranslator.Instance;
            if (translator != null)
            {
                translator.localisedObjectsInScene.Add(this);
                yield break;
            }
        }
    }
}
