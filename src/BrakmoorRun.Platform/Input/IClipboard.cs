namespace BrakmoorRun.Platform;

/// <summary>The system's clipboard, for pasting into text fields.</summary>
public interface IClipboard
{
    /// <summary>The clipboard's text; empty when it holds none.</summary>
    string GetText();

    void SetText(string text);
}

/// <summary>A clipboard of its own (headless runs, tests).</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string m_Text = "";

    public string GetText() => m_Text;

    public void SetText(string text) => m_Text = text ?? "";
}
