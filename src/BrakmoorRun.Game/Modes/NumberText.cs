using System.Globalization;
using System.Runtime.InteropServices;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Game.Modes;

/// <summary>
/// The text of one label that shows a number. It is rewritten only when the value, the prefix, the
/// format or the culture changes, and then into a string of the right length kept by this instance,
/// so a score that changes every frame makes no garbage. Give each label its own instance and do not
/// keep the returned text: it stays valid only until the next call, which may write over it. Plain
/// digits of 0 to 999 are shared, unchanging strings.
/// </summary>
public sealed class NumberText
{
    private const int k_MaxLength = 40;
    private const int k_SharedCount = 1000;
    // Buffers made with the instance: a score passing 1,000 or 10,000 mid-run finds its length ready.
    private const int k_MadeLengths = 16;

    private static readonly string[] s_Shared = CreateShared();

    private readonly string?[] m_Buffers = new string?[k_MaxLength + 1];
    private string? m_Current;
    private int m_Value;
    private string? m_Prefix;
    private string? m_Format;
    private string? m_Culture;

    public NumberText()
    {
        for (int length = 1; length <= k_MadeLengths; length++)
        {
            m_Buffers[length] = new string('\0', length);
        }
    }

    /// <summary>
    /// <paramref name="prefix"/> followed by <paramref name="value"/> in <paramref name="format"/>
    /// ("N0": grouped thousands, "D": plain digits) of the named culture (invariant when none).
    /// </summary>
    public string Format(int value, string format, string? cultureName, string prefix = "")
    {
        if (m_Current != null && value == m_Value && ReferenceEquals(prefix, m_Prefix) && ReferenceEquals(format, m_Format) && string.Equals(cultureName, m_Culture, StringComparison.Ordinal))
        {
            return m_Current;
        }
        if (value >= 0 && value < k_SharedCount && prefix.Length == 0 && format == "D")
        {
            return Remember(s_Shared[value], value, prefix, format, cultureName);
        }
        CultureInfo culture = cultureName == null ? CultureInfo.InvariantCulture : NumberFormat.Culture(cultureName);
        Span<char> chars = stackalloc char[k_MaxLength];
        int length = 0;
        if (prefix.Length <= k_MaxLength)
        {
            prefix.AsSpan().CopyTo(chars);
            length = prefix.Length;
        }
        if (!value.TryFormat(chars[length..], out int written, format, culture))
        {
            // Longer than any label holds: fall back to an ordinary string.
            return Remember(prefix + value.ToString(format, culture), value, prefix, format, cultureName);
        }
        length += written;
        string buffer = m_Buffers[length] ??= new string('\0', length);
        // Only this instance hands the buffer out, so writing into it changes no one else's text.
        Span<char> target = MemoryMarshal.AsMemory(buffer.AsMemory()).Span;
        chars[..length].CopyTo(target);
        return Remember(buffer, value, prefix, format, cultureName);
    }

    private static string[] CreateShared()
    {
        var shared = new string[k_SharedCount];
        for (int i = 0; i < shared.Length; i++)
        {
            shared[i] = i.ToString(CultureInfo.InvariantCulture);
        }
        return shared;
    }

    private string Remember(string text, int value, string prefix, string format, string? cultureName)
    {
        m_Current = text;
        m_Value = value;
        m_Prefix = prefix;
        m_Format = format;
        m_Culture = cultureName;
        return text;
    }
}
