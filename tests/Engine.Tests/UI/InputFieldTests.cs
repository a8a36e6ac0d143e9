/*
 * Checks what an InputField keeps of typed text and when an edit ends. Field builds a wired field
 * at the canvas centre, tests queue taps, characters and keys on the scripted input, and Play runs
 * frames until that queue is empty. Assertions on the text and on the collected onEndEdit values
 * therefore come after Play.
 */
using Zorblax.Engine.Core;
using Zorblax.Engine.Mathematics;
using Zorblax.Engine.UI;

namespace Zorblax.Engine.Tests.UI;

/// <summary>
/// xUnit runs the classes of one collection one after another, which keeps tests that go through
/// static state such as Screen from overlapping.
/// </summary>
[Collection("Host")]
public class InputFieldTests
{
    private static (UiFixture Ui, InputField Field, List<string> Ended) Field(ContentType type, int limit = 0)
    {
        var ui = new UiFixture();
        var field = UiFixture.Box<InputField>("Amount", ui.Canvas.transform, Vector2.zero, new(400, 100));
        field.contentType = type;
        field.characterLimit = limit;
        field.textComponent = UiFixture.Box<Text>("Text", field.transform, Vector2.zero, new(380, 80));
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);
        return (ui, field, ended);
    }

    /// <summary>
    /// A minus counts only at the front, so "4a2 -7" loses its minus and "-12x" keeps it. A limit
    /// of 0 cuts nothing, while 3 stops "123456" at "123".
    /// </summary>
    [Theory]
    [InlineData(ContentType.IntegerNumber, 0, "4a2 -7", "427")]
    [InlineData(ContentType.IntegerNumber, 0, "-12x", "-12")]
    [InlineData(ContentType.IntegerNumber, 3, "123456", "123")]
    [InlineData(ContentType.Standard, 0, "ab 1!", "ab 1!")]
    public void Typing_keeps_what_the_content_type_allows(ContentType type, int limit, string typed, string expected)
    {
        var (ui, field, _) = Field(type, limit);
        ui.Input.Tap(ui.Screen(Vector2.zero)).Type(typed);
        ui.Play();

        Assert.True(field.isFocused);
        Assert.Equal(expected, field.text);
        Assert.Equal(expected, field.textComponent!.text);
    }

    [Fact]
    public void Typing_needs_focus_and_backspace_return_and_a_tap_elsewhere_edit_as_expected()
    {
        var (ui, field, ended) = Field(ContentType.IntegerNumber);
        ui.Input.Type("5");
        ui.Play();
        Assert.Equal("", field.text);

        // The Backspace key and the '\b' character each delete one character: "123", "12", "1",
        // then "19" after the 9. Return ends the edit.
        ui.Input.Tap(ui.Screen(Vector2.zero)).Type("123").Key(KeyCode.Backspace, true).Key(KeyCode.Backspace, false)
            .Type("\b9").Key(KeyCode.Return, true).Key(KeyCode.Return, false);
        ui.Play();
        Assert.Equal("19", field.text);
        Assert.False(field.isFocused);
        Assert.Equal(new[] { "19" }, ended);

        // A new edit appends to the "19" already there. The second tap lands 600 units above the
        // centre, outside the field, so it ends the edit before the 7 arrives.
        ui.Input.Tap(ui.Screen(Vector2.zero)).Type("0").Tap(ui.Screen(new(0, 600))).Type("7");
        ui.Play();
        Assert.Equal("190", field.text);
        Assert.False(field.isFocused);
        Assert.Equal(new[] { "19", "190" }, ended);

        // Setting the text from code goes through the same rules.
        field.text = "x4y2";
        Assert.Equal("42", field.text);
    }

    [Fact]
    public void Escape_puts_back_the_text_from_before_editing()
    {
        var (ui, field, ended) = Field(ContentType.Standard);
        field.text = "Bob";
        // The text would read "Bobby" here. Escape drops the "by", yet onEndEdit is still raised,
        // with the restored "Bob".
        ui.Input.Tap(ui.Screen(Vector2.zero)).Type("by").Key(KeyCode.Escape, true).Key(KeyCode.Escape, false);
        ui.Play();
        Assert.Equal("Bob", field.text);
        Assert.Equal(new[] { "Bob" }, ended);
    }
}
