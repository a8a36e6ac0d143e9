/*
 * Checks that RichText.Strip drops tags such as b, color and size but keeps angle brackets that
 * form no tag, as in "5 <3".
 */
using Zorblax.Engine.UI;

namespace Zorblax.Engine.Tests.UI;

public class RichTextTests
{
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("<b>Bold</b> and <color=#FF0000>red</color>", "Bold and red")]
    [InlineData("<size=40>+120</size>", "+120")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("5 <3", "5 <3")]
    public void MarkupIsRemovedAndOtherAngleBracketsStay(string input, string expected)
    {
        Assert.Equal(expected, RichText.Strip(input));
    }
}
