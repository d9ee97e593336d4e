/*
 * Tests a text field as a user meets it: click to focus, type, edit with keys, then submit or
 * cancel. Make builds a scene holding one laid-out field, and each test sends it characters
 * through ui.Type and keys through ui.Key. Results are read from text, the real content, and from
 * textComponent, what is shown, which differ for a password. The caret test looks at the draw
 * lists instead.
 */
using Coaster.Engine;
using Coaster.Engine.UI;

namespace Coaster.Tests.UI;

public class InputFieldTests
{
    /// <summary>
    /// Hands the scene to the caller, who must dispose it; the tests do so through a second using
    /// variable, as a tuple's parts cannot be declared with using.
    /// </summary>
    private static (UiScene ui, InputField field) Make()
    {
        var ui = new UiScene();
        var field = UIFactory.InputField(ui.Canvas.transform, "Park name", new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(300, 44));
        ui.Host.Step();
        return (ui, field);
    }

    [Fact]
    public void TypingEditingAndSubmitting()
    {
        var (ui, field) = Make();
        using var _ = ui;
        var submitted = new List<string>();
        field.onSubmit.AddListener(submitted.Add);
        Assert.True(field.placeholder!.enabled);

        ui.Click(field.rectTransform);
        Assert.True(field.isFocused);
        ui.Type("Hello");
        Assert.Equal("Hello", field.text);
        Assert.False(field.placeholder.enabled);
        ui.Key(KeyCode.Backspace);
        Assert.Equal("Hell", field.text);
        ui.Key(KeyCode.Home);
        // Home put the caret at the front, so the letter goes before "Hell" and leaves the caret
        // at index 1, from where the selection below starts.
        ui.Type("S");
        Assert.Equal("SHell", field.text);
        // Shift+Right twice selects "He"; typing replaces it.
        ui.Key(KeyCode.RightArrow, KeyCode.LeftShift);
        ui.Key(KeyCode.RightArrow, KeyCode.LeftShift);
        Assert.Equal("He", field.selectedText);
        ui.Type("m");
        Assert.Equal("Smll", field.text);
        ui.Key(KeyCode.A, KeyCode.LeftControl);
        ui.Key(KeyCode.Delete);
        Assert.Equal("", field.text);
        ui.Type("Coaster Park");
        ui.Key(KeyCode.Return);
        Assert.Equal(new[] { "Coaster Park" }, submitted);
        Assert.False(field.isFocused);
        Assert.Equal("Coaster Park", field.textComponent!.text);
    }

    [Fact]
    public void PasswordLimitAndCancel()
    {
        var (ui, field) = Make();
        using var _ = ui;
        field.inputType = InputField.InputType.Password;
        field.characterLimit = 6;
        ui.Click(field.rectTransform);
        ui.Type("secret-word");
        Assert.Equal("secret", field.text);
        Assert.Equal("******", field.textComponent!.text);
        // Ends the first edit, so the next click begins a new one whose starting text is "secret".
        // Without it, Escape would go back to the empty text from before any typing.
        field.DeactivateInputField();
        ui.Click(field.rectTransform);
        ui.Key(KeyCode.Backspace);
        ui.Key(KeyCode.Escape);                               // gives back the text from before this edit
        Assert.Equal("secret", field.text);
        Assert.True(field.wasCanceled);
    }

    /// <summary>
    /// Unfit characters are dropped one by one while the rest is kept: "1.2.3x" loses its second
    /// point and the x, leaving "1.23".
    /// </summary>
    [Theory]
    [InlineData(InputField.ContentType.IntegerNumber, "-12a3.4", "-1234")]
    [InlineData(InputField.ContentType.DecimalNumber, "1.2.3x", "1.23")]
    [InlineData(InputField.ContentType.Alphanumeric, "ab c!9", "abc9")]
    public void ContentTypeFiltersTypedCharacters(InputField.ContentType type, string typed, string expected)
    {
        var (ui, field) = Make();
        using var _ = ui;
        field.contentType = type;
        ui.Click(field.rectTransform);
        ui.Type(typed);
        Assert.Equal(expected, field.text);
    }

    [Fact]
    public void CaretIsDrawnAtTheEndOfTheTypedText()
    {
        var (ui, field) = Make();
        using var _ = ui;
        ui.Click(field.rectTransform);
        ui.Type("abc");
        var lists = UISystem.Current.BuildDrawLists();
        var items = lists[0].Items;
        // The caret is the last item in the list, so it is drawn over the text.
        var caret = items[^1];
        Assert.False(caret.IsText);
        var text = items.Single(i => i.IsText && i.Text == "abc");
        float expectedX = text.X + Font.defaultFont.MeasureWidth("abc", text.FontSize);
        Assert.Equal(expectedX, caret.Rect.center.x, 1);
    }
}
