/*
 * Runs the desktop sign-in against a real temporary data folder. A test builds services with
 * Start, asks for sign-in, steps the world until the name dialog holds the keyboard, then types,
 * taps or clicks and checks three outcomes: the answers given to the callback, the player name and
 * the account file. Calling Start again over the same folder stands for the next run of the
 * program. The account file may appear some time after OK, so a test that needs it waits for it
 * before going on.
 */
using Grimfield.Engine;
using Grimfield.Engine.Ui;
using Grimfield.Game.Services.Sdk;

namespace Grimfield.Game.Tests.Services;

/// <summary>The desktop account: remembered across starts, and the name dialog driven by keys and the pointer.</summary>
[Collection(ServicesCollection.Name)]
public sealed class SignInTests : ServicesTest
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// Collects the answers of all services made in one test, in order. xUnit builds a new instance
    /// for each test, so the list starts empty.
    /// </summary>
    private readonly List<bool> _answers = new();

    // The name box waits for the privacy question of a first start; these runs are past it.
    public SignInTests() => World.Prefs.SetInt(Grimfield.Game.Progress.ProgressKeys.PrivacyPolicy, 1);

    protected override void Cleanup() => _folder.Dispose();

    /// <summary>
    /// The account file is read and old temporary files are cleared during construction, not at
    /// LogIn: tests check the warning and the removal straight after this call.
    /// </summary>
    private StandInGameServices Start() => new(World, new LeaderboardStore(_folder.Path));

    private string AccountFile => Path.Combine(_folder.Path, RememberedAccount.FileName);

    /// <summary>Asks for sign-in and returns the dialog once it is up and holds the keyboard.</summary>
    private SignInDialog AskWithDialog(StandInGameServices services)
    {
        services.LogIn(_answers.Add);
        Step(2);
        var dialog = World.FindFirst<SignInDialog>();
        Assert.NotNull(dialog);
        // Typed keys go to the focused control, so a dialog that was up without focus would make
        // the typing tests fail for the wrong reason.
        Assert.Same(dialog.NameField, UiSystem.Ensure(World).Focused);
        return dialog;
    }

    private void SignInAs(StandInGameServices services, string name)
    {
        var dialog = AskWithDialog(services);
        dialog.NameField.Text = name;
        dialog.OnClickOk();
        // OnClickOk may return before the file is written. Without this wait a following Start
        // could find no account and ask again.
        WaitUntil(() => File.Exists(AccountFile));
    }

    [Fact]
    public void A_player_who_signed_in_once_is_signed_in_silently_on_the_next_start()
    {
        SignInAs(Start(), "Ash of the Ridge");
        Step();

        // A new run: same data folder, new services.
        var later = Start();
        // Finding a remembered account does not sign in by itself; LogIn must still be called.
        Assert.False(later.IsLoggedIn());
        later.LogIn(_answers.Add);
        Step();
        // The first true came from the dialog, the second from the silent sign-in of the later
        // services, as both report to the same list.
        Assert.Equal([true, true], _answers);
        Assert.Equal("Ash of the Ridge", later.PlayerName);
        Assert.Equal(0, Alive<SignInDialog>());

        // Signing out forgets the player: the run after that asks again.
        later.SignOut();
        Assert.False(later.IsLoggedIn());
        Assert.False(File.Exists(AccountFile));
        // The check is inside AskWithDialog, which fails if no dialog comes up.
        AskWithDialog(Start());
    }

    [Fact]
    public void A_cancelled_sign_in_remembers_no_one()
    {
        AskWithDialog(Start()).OnClickCancel();
        Step();
        Assert.Equal([false], _answers);
        Assert.False(File.Exists(AccountFile));
        AskWithDialog(Start());
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("[\"Mara\"]")]
    [InlineData("{\"name\": 12}")]
    [InlineData("{\"name\": \"   \"}")]
    [InlineData("{\"name\": \"a name much longer than twenty letters\"}")]
    [InlineData("{\"name\": \"\\ud800\"}")]
    [InlineData("{\"name\": \"Mara\\udc00\"}")]
    [InlineData("{\"name\": \"\\u200b\\u180e\\ufeff\"}")]
    [InlineData("raw bytes")]
    public void An_unusable_account_file_means_asking_again(string contents)
    {
        // "raw bytes" is a marker, not file content. The bytes 0xFF 0xFE inside the name are not
        // valid UTF-8, and WriteAllText could not produce them from a string.
        if (contents == "raw bytes") File.WriteAllBytes(AccountFile, [.. "{\"name\": \"Ma"u8, 0xFF, 0xFE, .. "ra\"}"u8]);
        else File.WriteAllText(AccountFile, contents);
        var services = Start();
        Assert.Contains(Logs.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(RememberedAccount.FileName));
        AskWithDialog(services);
        // An empty list means the question is still open: neither a silent true nor a false was
        // given for the bad file.
        Assert.Empty(_answers);
    }

    [Fact]
    public async Task A_named_pipe_in_place_of_the_account_file_means_asking_again_without_waiting()
    {
        Assert.SkipUnless(SpecialFiles.TryMakePipe(AccountFile), "named pipes are a Unix test");
        // Opening a pipe to read blocks until someone opens it to write. Start therefore runs on a
        // worker with a ten-second limit, so a blocking read fails this test instead of hanging
        // the whole run.
        var starting = Task.Run(Start, TestContext.Current.CancellationToken);
        var services = await starting.WaitAsync(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken);
        Assert.Contains(Logs.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("a named pipe", StringComparison.Ordinal));

        SignInAs(services, "Mara");
        // File.Exists is also true for a pipe, so the wait inside SignInAs can end before anything
        // was written. Only the change of kind shows that the name is stored.
        WaitUntil(() => RegularFile.OtherKind(AccountFile) is null); // the pipe is replaced by the remembered name
        var later = Start();
        later.LogIn(_answers.Add);
        Step();
        Assert.Equal("Mara", later.PlayerName);
    }

    [Fact]
    public void Temporary_files_left_by_a_crash_while_remembering_a_name_are_removed()
    {
        // Named like a temporary file of the account file and cut off in the middle of its JSON.
        // Start alone must remove it, with no sign-in.
        var leftover = Path.Combine(_folder.Path, ".account.json.0123abcd.tmp");
        File.WriteAllText(leftover, "{\"na");
        Start();
        Assert.False(File.Exists(leftover));
    }

    [Theory]
    [InlineData("\u200B")]
    [InlineData("\u180E")]
    [InlineData("\uFEFF")]
    [InlineData("\u200B\u200C\u200D\u2060")]
    [InlineData("\u3164\u3164")]
    [InlineData("\u0301\u0301")]
    public void A_name_made_only_of_invisible_characters_is_refused(string name)
    {
        var services = Start();
        var dialog = AskWithDialog(services);
        dialog.NameField.Text = name;
        dialog.OnClickOk();
        // A refusal leaves the dialog open and gives no answer, which is why the same dialog can
        // take the second name below.
        Assert.Equal("Type a name that can be seen", dialog.Hint.Text);
        Assert.Empty(_answers);
        Assert.False(services.IsLoggedIn());

        // One invisible character in front of visible letters is accepted; only a name with
        // nothing to see is refused.
        dialog.NameField.Text = "\u200BMara";
        dialog.OnClickOk();
        Assert.Equal([true], _answers);
    }

    [Fact]
    public void Typing_a_name_and_pressing_enter_signs_in_with_it()
    {
        var services = Start();
        var dialog = AskWithDialog(services);
        Tap(Key.Enter);
        Assert.Equal("Type a name first", dialog.Hint.Text);
        Assert.Empty(_answers);

        StepWith(i => i.Type("Mara"));
        // The refused Enter must leave the field in editing, or the player would have to select it
        // again before typing.
        Assert.True(dialog.NameField.IsEditing);
        Tap(Key.Enter);
        Assert.Equal([true], _answers);
        Assert.Equal("Mara", services.PlayerName);
    }

    [Fact]
    public void A_name_at_the_limit_with_an_emoji_is_kept_whole_and_remembered()
    {
        // Twenty characters as the player sees them, twenty-one UTF-16 units.
        const string name = "Ash of the Northern\U0001F9DF";
        var services = Start();
        var dialog = AskWithDialog(services);
        // Typed through the input rather than set on the field, so the name passes whatever limit
        // applies to typing. Counting UTF-16 units against twenty would cut the emoji in half.
        StepWith(i => i.Type(name));
        Assert.Equal(name, dialog.NameField.Text);
        Tap(Key.Enter);
        Assert.Equal([true], _answers);
        Assert.Equal(name, services.PlayerName);
        WaitUntil(() => File.Exists(AccountFile));

        var later = Start();
        later.LogIn(_answers.Add);
        Step();
        Assert.Equal(name, later.PlayerName);
    }

    /// <summary>
    /// The string only labels the case, so that a failed assertion says which input was pressed.
    /// </summary>
    public static TheoryData<string, Action<InputState>> CancelInputs => new()
    {
        { "Escape", i => i.SetKey(Key.Escape, true) },
        { "pad back", i => i.SetPad(PadButton.FaceRight, true) },
    };

    [Theory]
    [MemberData(nameof(CancelInputs))]
    public void Escape_or_the_pads_back_button_cancels_even_with_a_name_typed(string what, Action<InputState> press)
    {
        var services = Start();
        var dialog = AskWithDialog(services);
        // With a usable name in the field, an input that wrongly confirmed would answer true, so
        // the false below can only come from cancelling.
        StepWith(i => i.Type("Wren"));
        StepWith(press);
        Assert.True(_answers is [false], what);
        Assert.False(services.IsLoggedIn());
        Assert.True(dialog.GameObject.IsRemovalPending);
    }

    [Fact]
    public void Clicking_cancel_after_typing_a_name_is_still_a_refusal()
    {
        var services = Start();
        var dialog = AskWithDialog(services);
        StepWith(i => i.Type("Wren"));
        var canvas = dialog.GameObject.GetComponent<Canvas>()!;
        // CanvasRect is in canvas units and the mouse position in screen units; the canvas scale
        // converts one to the other.
        var at = dialog.CancelButton.CanvasRect.Center * canvas.Scale;
        // The delta must be worked out before MousePosition is overwritten, or it would be zero.
        StepWith(i => { i.MouseDelta = at - i.MousePosition; i.MousePosition = at; });
        // Press and release go into separate steps, so the interface sees the button go down and
        // then up.
        StepWith(i => i.SetMouse(MouseButton.Left, true));
        StepWith(i => i.SetMouse(MouseButton.Left, false));
        Assert.Equal([false], _answers);
        Assert.False(services.IsLoggedIn());
    }

    [Fact]
    public void Tab_stays_inside_the_dialog_and_enter_on_cancel_presses_cancel()
    {
        // A screen underneath with its own button, which the keyboard must not reach.
        var below = Grimfield.Game.Ui.UiBuilder.Canvas(World, "Below");
        Grimfield.Game.Ui.UiBuilder.Button(below.GameObject, "Behind", "Behind", System.Numerics.Vector2.Zero, new(200, 80), null);
        var dialog = AskWithDialog(Start());
        dialog.NameField.Text = "Mara";

        var seen = new List<UiSelectable?>();
        // Focus starts on the name field, so three Tabs visit OK, Cancel and the name field again.
        // A leak to the button underneath would show up in this list.
        for (var n = 0; n < 3; n++)
        {
            Tap(Key.Tab);
            seen.Add(UiSystem.Ensure(World).Focused);
        }
        Assert.Equal<UiSelectable?>([dialog.OkButton, dialog.CancelButton, dialog.NameField], seen);

        // Two more Tabs from the name field land on Cancel. The field holds "Mara", so Enter
        // reaching OK instead would have answered true.
        Tap(Key.Tab);
        Tap(Key.Tab);
        Tap(Key.Enter);
        Assert.Equal([false], _answers);
    }
}
