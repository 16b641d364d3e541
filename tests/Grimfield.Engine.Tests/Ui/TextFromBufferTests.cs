/*
 * Checks that UiText owns its characters, whether they come from a caller's buffer or a string,
 * and that Text and Chars agree after each kind of assignment. A second test copies a label and
 * changes the source to show that the two share no storage.
 */
using Grimfield.Engine.Ui;

namespace Grimfield.Engine.Tests.Ui;

public sealed class TextFromBufferTests
{
    [Fact]
    public void Text_set_from_a_buffer_reads_back_and_gives_way_to_text_set_as_a_string()
    {
        var label = new UiFixture().World.Create("Ammo").AddComponent<UiText>();
        Span<char> chars = stackalloc char[8];
        "12/90".CopyTo(chars);
        label.SetText(chars[..5]);
        // Changing the buffer after the call would show up as "92/90" if the label kept a
        // reference to the caller's memory.
        chars[0] = '9';
        Assert.Equal("12/90", label.Chars.ToString());
        Assert.Equal("12/90", label.Text);
        label.SetText("7/120");
        Assert.Equal("7/120", label.Text);
        label.Text = "Reloading";
        Assert.Equal("Reloading", label.Chars.ToString());
        label.SetText("");
        Assert.Equal("", label.Text);
    }

    [Fact]
    public void A_copied_label_keeps_its_own_characters()
    {
        var world = new UiFixture().World;
        var label = world.Create("Ammo").AddComponent<UiText>();
        label.SetText("30/90");
        var copy = world.Copy(label.GameObject).GetComponent<UiText>()!;
        label.SetText("29/90");
        Assert.Equal(("29/90", "30/90"), (label.Text, copy.Text));
    }
}
