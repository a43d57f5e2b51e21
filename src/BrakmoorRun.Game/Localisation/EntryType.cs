namespace LocalisationAndTranslation;

/// <summary>The kind of a localised object.</summary>
public enum EntryType
{
    Text = 0,
    Image = 1,
    Audio = 2,
}
