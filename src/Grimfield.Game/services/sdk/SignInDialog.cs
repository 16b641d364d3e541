using System.Numerics;
using Grimfield.Engine;
using Grimfield.Game.Progress;
using Grimfield.Engine.Ui;

namespace Grimfield.Game.Services.Sdk;

/// <summary>
/// The stand-in sign-in: a player name, OK to sign in, Cancel to refuse. Enter signs in (unless the keyboard
/// is on the Cancel button), Escape or the pad's back button cancels; focus stays inside the card.
/// </summary>
public sealed class SignInDialog : Component
{
    public const int SortOrder = 9_000;
    public const int NameLimit = 20;

    /// <summary>The card sits below the middle so the title above stays in view.</summary>
    public static readonly Vector2 CardPosition = new(0, 150);
    public static readonly Vector2 CardSize = new(860, 400);

    private Action<string?> _done = null!;
    private bool _answered;
    private GameObject _card = null!;

    public UiInputField NameField { get; private set; } = null!;
    public UiButton OkButton { get; private set; } = null!;
    public UiButton CancelButton { get; private set; } = null!;
    public UiText Hint { get; private set; } = null!;

    /// <summary>Builds the dialog; <paramref name="done"/> hears the trimmed name, or null when cancelled.</summary>
    public static SignInDialog Build(World world, Action<string?> done)
    {
        UiSystem.Ensure(world);
        var root = ServicesUi.Canvas(world, "SignInDialog", SortOrder);
        world.KeepAcrossScenes(root);
        ServicesUi.Dim(root, new Rgba(0, 0, 0, 110));
        var card = ServicesUi.Card(root, "Panel", CardPosition, CardSize);
        ServicesUi.Heading(card, "Title", "SIGN IN", new Vector2(0, -132), new Vector2(780, 60), 46);
        var hint = ServicesUi.Text(card, "Hint", "Your name on the leaderboards", new Vector2(0, -78), new Vector2(780, 44), 30,
            color: ServicesUi.DimText);
        var field = Grimfield.Game.Ui.UiBuilder.InputField(card, "Name", "Player name", NameLimit, new Vector2(0, 0), new Vector2(640, 84));
        field.TextColor = ServicesUi.TextColor;
        // The player's name as the title shows it, so both say the same.
        field.Text = Progress.PlayerNames.Read(world.Prefs) ?? "";
        var dialog = root.AddComponent(new SignInDialog { _done = done, NameField = field, Hint = hint, _card = card });
        dialog.OkButton = ServicesUi.Button(card, "OkButton", "OK", new Vector2(-150, 122), new Vector2(260, 80), dialog.OnClickOk,
            primary: true);
        dialog.CancelButton = ServicesUi.Button(card, "CancelButton", "Cancel", new Vector2(150, 122), new Vector2(260, 80),
            dialog.OnClickCancel);
        return dialog;
    }

    protected override void Update()
    {
        if (_answered) return;
        if (ServicesUi.BackPressed(_card)) OnClickCancel();
        else if (ServicesUi.EnterPressed(_card)) OnClickOk();
    }

    public void OnClickOk()
    {
        var name = NameField.Text.Trim();
        if (name.Length == 0 || !VisibleName.HasVisibleCharacter(name))
        {
            Hint.Text = name.Length == 0 ? "Type a name first" : "Type a name that can be seen";
            Hint.Color = ServicesUi.Amber;
            return;
        }
        // Cut on code points, as the field counts them, so an emoji at the end is not split in two.
        var units = 0;
        for (var n = 0; n < NameLimit && units < name.Length; n++)
        {
            TextLayout.CodePointAt(name, units, out var width);
            units += width;
        }
        name = name[..units];
        Answer(name);
    }

    public void OnClickCancel() => Answer(null);

    private void Answer(string? name)
    {
        if (_answered) return;
        _answered = true;
        World.Remove(GameObject);
        _done(name);
    }
}
