namespace LocalisationAndTranslation;

/// <summary>
/// One supported language. The name is the key every value is stored under; the code is what is
/// persisted and what numbers are formatted with. The two are never interchangeable.
/// </summary>
public class Language
{
    public string name;
    public string code;

    public Language()
    {
        name = "";
        code = "";
    }

    public Language(string name, string code)
    {
        this.name = name;
        this.code = code;
    }

    public override string ToString() => name + " (" + code + ")";
}
