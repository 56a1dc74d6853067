/*
 * Checks how SafeText.OneLine turns arbitrary text into a single printable line of limited length.
 */
using Timberline.Core.Diagnostics;

namespace Timberline.Tests.Runtime;

public class SafeTextTests
{
    /// <summary>
    /// A run of line breaks becomes one " / " and a trailing one vanishes; control characters
    /// become visible escapes, except the tab, which becomes a space.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("two\nlines\r\n\r\nthree\n", "two / lines / three")]
    [InlineData("\u001b[31mred\u0007", "\\e[31mred\\x07")]
    [InlineData("tab\there", "tab here")]
    [InlineData("abc\u202Egnp.exe", "abc\\u202egnp.exe")] // a right-to-left override would flip what follows
    [InlineData("deer \U0001F98C ok", "deer \U0001F98C ok")]
    public void TextBecomesOneSafeLine(string text, string expected) => Assert.Equal(expected, SafeText.OneLine(text));

    [Fact]
    public void LongTextIsCutWithItsLength()
    {
        string cut = SafeText.OneLine(new string('x', 10_000), 20);
        Assert.Equal(new string('x', 20) + "… (10000 characters)", cut);
        // Text of exactly the limit stays whole, without the length note.
        Assert.Equal(new string('x', 20), SafeText.OneLine(new string('x', 20), 20));
        Assert.Equal("lone \uFFFD surrogate", SafeText.OneLine("lone " + (char)0xD83D + " surrogate"));
    }
}
