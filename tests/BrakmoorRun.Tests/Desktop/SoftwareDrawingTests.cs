/*
 * Checks the guess that a Linux machine draws in software, and the command-line flags for
 * multisampling, as tables of inputs and results that need no window or graphics device.
 */
using BrakmoorRun.Desktop;

namespace BrakmoorRun.Tests.Desktop;

public sealed class SoftwareDrawingTests
{
    [Theory]
    // LIBGL_ALWAYS_SOFTWARE, files in /dev/dri, the vendor's device file, drawn in software
    [InlineData(null, new string[0], false, true)]
    [InlineData(null, new[] { "/dev/dri/card0" }, false, true)]
    [InlineData(null, new[] { "/dev/dri/card0", "/dev/dri/renderD128" }, false, false)]
    [InlineData(null, new string[0], true, false)]
    [InlineData("1", new[] { "/dev/dri/renderD128" }, false, true)]
    [InlineData("true", new string[0], true, true)]
    [InlineData("0", new[] { "/dev/dri/renderD128" }, false, false)]
    [InlineData("", new[] { "/dev/dri/renderD128" }, false, false)]
    public void MultisamplingIsLeftOffWhereNoGraphicsDeviceDraws(string? force, string[] dri, bool nvidia, bool software)
    {
        // A render node such as renderD128 or the vendor's file counts as a device, card0 alone
        // does not. "1" and "true" override both, while "0" and an empty string force nothing.
        Assert.Equal(software, SoftwareDrawing.IsLikelyOnLinux(force, dri, nvidia));
    }

    /// <summary>
    /// Null stands for neither flag given, which stays distinct from an explicit false.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--msaa" }, true)]
    [InlineData(new[] { "--no-msaa" }, false)]
    public void TheCommandLineCanForceMultisamplingEitherWay(string[] args, bool? expected)
    {
        Assert.Equal(expected, CommandLine.Parse(args).Options!.Multisampling);
    }
}
