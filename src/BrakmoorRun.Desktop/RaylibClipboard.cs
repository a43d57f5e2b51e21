using BrakmoorRun.Platform;
using Raylib_cs;

namespace BrakmoorRun.Desktop;

/// <summary>The system clipboard through the window library (needs the window to be open).</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public string GetText() => Raylib.GetClipboardText_() ?? "";

    public void SetText(string text) => Raylib.SetClipboardText(text ?? "");
}
