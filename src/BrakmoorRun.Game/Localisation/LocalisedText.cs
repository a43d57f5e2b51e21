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

    // What the translator's last pass put on the label and where it came from, so a pass that would
    // write the same text again leaves it (the pass runs every frame while a run or a selection shows).
    private TextLabel? m_ShownLabel;
    private EntryText? m_ShownEntry;
    private int m_ShownIndex;
    private string? m_ShownKey;
    private string? m_ShownLanguage;
    private string? m_ShownText;

    /// <summary>
    /// True while the label still holds the text the key's entry gives in that language: the same
    /// label, key, language and entry in the same place of the table, and nothing else wrote the label.
    /// Components are only ever appended, so a label not destroyed is still the object's first one.
    /// </summary>
    internal bool StillShows(string key, string? language, LanguageManager table)
    {
        TextLabel? label = m_ShownLabel;
        EntryText? entry = m_ShownEntry;
        return label != null && entry != null
            && ReferenceEquals(label.text, m_ShownText)
            && string.Equals(key, m_ShownKey, StringComparison.Ordinal)
            && string.Equals(language, m_ShownLanguage, StringComparison.Ordinal)
            && table.IsEntryAt(m_ShownIndex, entry, key)
            && ReferenceEquals(entry.GetTranslation(language), m_ShownText)
            && !label.IsDestroyed;
    }

    /// <summary>Shows the text found directly under the key in that language and remembers where it came from.</summary>
    internal void Show(string text, string key, string? language, EntryText entry, int index)
    {
        Set(text);
        m_ShownLabel = GetComponent<TextLabel>();
        m_ShownEntry = entry;
        m_ShownIndex = index;
        m_ShownKey = key;
        m_ShownLanguage = language;
        m_ShownText = text;
    }

    internal void Forget()
    {
        m_ShownLabel = null;
        m_ShownEntry = null;
        m_ShownText = null;
    }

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

    // The registration is an object made with the label and started again at each activation: a
    // tutorial prompt shown mid-run allocates nothing. Deactivation stops the task before the next start.
    protected override void OnActivate() => RunTask(m_Registration.Restart());

    private readonly Registration m_Registration;

    public LocalisedText()
    {
        m_Registration = new Registration(this);
    }

    // Registration only; the label shows its language from the translator's next pass.
    private sealed class Registration : IEnumerator
    {
        private readonly LocalisedText m_Label;
        private object? m_Current;
        private bool m_Waited;

        public Registration(LocalisedText label) => m_Label = label;

        public object? Current => m_Current;

        public Registration Restart()
        {
            m_Waited = false;
            m_Current = null;
            return this;
        }

        public bool MoveNext()
        {
            if (m_Waited)
            {
                GUITranslator? translator = GUITranslator.Instance;
                if (translator != null)
                {
                    translator.localisedObjectsInScene.Add(m_Label);
                    m_Current = null;
                    return false;
                }
            }
            m_Waited = true;
            m_Current = Wait.Seconds(k_RegistrationDelay);
            return true;
        }

        public void Reset() => Restart();
    }
}
