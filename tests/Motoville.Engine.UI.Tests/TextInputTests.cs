/*
 * Covers the single-line text field: focus, typing, caret editing, key repeat, limits and events,
 * along with who owns the keyboard while a field is being edited. Tests focus the field by tapping
 * inside it, feed characters or key changes to the input system, and run frames so the field
 * handles them. The helpers differ in timing: Type delivers a whole string in one frame, while Key
 * spends one frame on the press and another on the release.
 */
using Motoville.Engine.Input;
using Motoville.Engine.UI;

namespace Motoville.Engine.UI.Tests;

public class TextInputTests
{
    private static TextInput Field(UiFixture f, int limit = 0)
    {
        // A limit of 0 means no limit. The rectangle covers (300, 130), the point tests tap to
        // give the field focus.
        var input = UiFixture.At(UiFactory.CreateTextInput(f.Root, "Room Name", "Nome", limit), 100f, 100f, 500f, 70f);
        f.Step();
        return input;
    }

    private static void Type(UiFixture f, string text)
    {
        foreach (var c in text) f.Context.Input.FeedText(c);
        f.Step();
    }

    private static void Key(UiFixture f, KeyCode key)
    {
        f.Context.Input.FeedKey(key, true);
        f.Step();
        // The release gets its own frame, so the next Key call for the same key counts as a new
        // press and no repeat is left running.
        f.Context.Input.FeedKey(key, false);
        f.Step();
    }

    [Fact]
    public void Label_mirrors_the_text_with_a_trailing_zero_width_space()
    {
        using var f = new UiFixture();
        var input = Field(f);
        // The label ends with U+200B even when the field is empty, so its length is one more than
        // the text's. Code that reads the label instead of Text has to allow for that character.
        Assert.Equal("\u200B", input.Label!.Text);

        f.Tap(300f, 130f);
        Assert.True(input.IsFocused);
        Type(f, "S");
        Assert.Equal("S\u200B", input.Label.Text);
        Assert.Equal(2, input.Label.Text.Length);
        Type(f, "ão");
        Assert.Equal("São", input.Text);
        Assert.Equal("São\u200B", input.Label.Text);
        // The low byte of 0x200B is 0x0B, which is 11.
        Assert.Equal(11, input.Label.Text[^1] & 0xFF);
    }

    [Fact]
    public void Typing_goes_to_the_focused_field_only_and_reports_changes_and_the_end()
    {
        using var f = new UiFixture();
        var input = Field(f);
        var changes = new List<string>();
        var ended = new List<string>();
        input.OnValueChanged.AddListener(changes.Add);
        input.OnEndEdit.AddListener(ended.Add);
        Type(f, "ignored");
        Assert.Equal("", input.Text);

        f.Tap(300f, 130f);
        Type(f, "não");
        Key(f, KeyCode.Return);
        Assert.False(input.IsFocused);
        // Three characters fed in one frame make a single change report. Text typed before the tap
        // or after Return reaches no field.
        Assert.Equal(new[] { "não" }, changes);
        Assert.Equal(new[] { "não" }, ended);
        Type(f, "x");
        Assert.Equal("não", input.Text);
    }

    [Fact]
    public void While_a_field_has_the_keyboard_gameplay_keys_read_as_released()
    {
        using var f = new UiFixture();
        var input = Field(f);
        var keys = f.Context.Input;
        f.Tap(300f, 130f);
        keys.FeedKey(KeyCode.W, true);
        f.Step();
        // GetKey hides keys from gameplay during an edit, while GetTextKey still shows the real
        // state to the field.
        Assert.False(keys.GetKey(KeyCode.W));
        Assert.True(keys.GetTextKey(KeyCode.W));
        Key(f, KeyCode.Return); // ends the edit
        Assert.False(input.IsFocused);
        Assert.True(keys.GetKey(KeyCode.W)); // still held, now the ride sees it again
    }

    [Theory]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.KeypadEnter)]
    [InlineData(KeyCode.Escape)]
    public void The_key_that_ends_the_edit_is_the_fields_and_the_next_press_is_the_games_again(KeyCode key)
    {
        using var f = new UiFixture();
        var input = Field(f);
        var keys = f.Context.Input;
        f.Tap(300f, 130f);
        Type(f, "oi");
        keys.FeedKey(key, true);
        f.Step();
        Assert.False(input.IsFocused);
        // The edit is already over, yet this key-down still belongs to the field, so one Escape
        // cannot both close the field and act in the game. GetKey is open again at once, so only
        // the key-down is withheld, and a fresh press after the release is seen normally.
        Assert.False(keys.GetKeyDown(key));
        Assert.True(keys.GetTextKeyDown(key));
        Assert.True(keys.GetKey(key));
        keys.FeedKey(key, false);
        f.Step();

        keys.FeedKey(key, true);
        f.Step();
        Assert.True(keys.GetKeyDown(key));
    }

    [Fact]
    public void Backspace_delete_and_caret_keys_edit_at_the_caret()
    {
        using var f = new UiFixture();
        var input = Field(f);
        f.Tap(300f, 130f);
        Type(f, "Sala1");
        Key(f, KeyCode.Backspace);
        Assert.Equal("Sala", input.Text);
        Key(f, KeyCode.LeftArrow);
        Key(f, KeyCode.LeftArrow);
        // The caret goes from 4 to 2, so X lands after "Sa" and leaves the caret at 3. Delete then
        // removes the "l" to its right.
        Type(f, "X");
        Assert.Equal("SaXla", input.Text);
        Assert.Equal(3, input.Label!.CaretIndex);
        Key(f, KeyCode.Delete);
        Assert.Equal("SaXa", input.Text);
        Key(f, KeyCode.Home);
        // A backspace that arrives as a text character acts like the key, and at the start of the
        // text it does nothing.
        Type(f, "\b");
        Assert.Equal("SaXa", input.Text);
        Key(f, KeyCode.End);
        Type(f, "\b\b");
        Assert.Equal("Sa", input.Text);
    }

    [Fact]
    public void Held_backspace_repeats()
    {
        using var f = new UiFixture();
        var input = Field(f);
        f.Tap(300f, 130f);
        Type(f, "abcdefghijklmnop");
        f.Context.Input.FeedKey(KeyCode.Backspace, true);
        f.Step(20);
        // After 20 frames only the first press has acted, so the repeat delay is longer than that.
        // The remaining 15 letters must then go within about 60 frames, and repeats on empty text
        // are harmless.
        Assert.Equal("abcdefghijklmno", input.Text);
        f.Step(60);
        f.Context.Input.FeedKey(KeyCode.Backspace, false);
        f.Step();
        Assert.Equal("", input.Text);
    }

    // A slow frame: three Backspace taps and two Left taps all began and ended before the frame ran. Each one
    // acts, and none of them starts a repeat.
    [Fact]
    public void Quick_taps_inside_one_slow_frame_each_act()
    {
        using var f = new UiFixture();
        var input = Field(f);
        f.Tap(300f, 130f);
        Type(f, "abcdefgh");
        var keys = f.Context.Input;
        for (int i = 0; i < 3; i++) { keys.FeedKey(KeyCode.Backspace, true); keys.FeedKey(KeyCode.Backspace, false); }
        f.Step();
        Assert.Equal("abcde", input.Text);
        for (int i = 0; i < 2; i++) { keys.FeedKey(KeyCode.LeftArrow, true); keys.FeedKey(KeyCode.LeftArrow, false); }
        f.Step();
        // Two Left taps put the caret at 3 in "abcde", so Delete takes the "d". The 60 frames give
        // an unwanted repeat time to show, which would also remove the "e".
        keys.FeedKey(KeyCode.Delete, true);
        keys.FeedKey(KeyCode.Delete, false);
        f.Step(60);
        Assert.Equal("abce", input.Text);
    }

    [Fact]
    public void Character_limit_and_filter_drop_extra_characters()
    {
        using var f = new UiFixture();
        var input = Field(f, limit: 4);
        f.Tap(300f, 130f);
        Type(f, "abcdef");
        Assert.Equal("abcd", input.Text);
        // The limit also cuts text set from code. The field is emptied before the filter check
        // because a full one would accept no digits.
        input.Text = "123456";
        Assert.Equal("1234", input.Text);

        input.Text = "";
        input.CharacterFilter = TextInput.Digits;
        Type(f, "a1b2");
        Assert.Equal("12", input.Text);
    }

    [Fact]
    public void Clicking_elsewhere_ends_the_edit_and_the_placeholder_shows_while_empty()
    {
        using var f = new UiFixture();
        var input = Field(f);
        int ended = 0;
        input.OnEndEdit.AddListener(_ => ended++);
        Assert.True(input.Placeholder!.Enabled);
        f.Tap(300f, 130f);
        Type(f, "a");
        Assert.False(input.Placeholder.Enabled);
        f.Tap(1500f, 900f);
        Assert.False(input.IsFocused);
        Assert.Equal(1, ended);
        // A caret index of -1 on the label means that no caret is shown.
        Assert.Equal(-1, input.Label!.CaretIndex);
    }

    [Fact]
    public void Setting_the_text_from_code_updates_the_label()
    {
        using var f = new UiFixture();
        var input = Field(f);
        int changes = 0;
        input.OnValueChanged.AddListener(_ => changes++);
        input.Text = "Centro";
        input.Text = "Centro";
        Assert.Equal("Centro\u200B", input.Label!.Text);
        input.Text = string.Empty;
        Assert.Equal("\u200B", input.Label.Text);
        // Assigning the same text again is not a change, so only "Centro" and the empty string are
        // reported. Assignments from code do raise the event, even without focus.
        Assert.Equal(2, changes);
    }
}
