using System.Numerics;
using Grimfield.Engine;
using Grimfield.Engine.Ui;

namespace Grimfield.Game.Services.Sdk;

/// <summary>The stand-in sign-in: a player name, OK to sign in, Cancel to refuse.</summary>
public sealed class SignInDialog : Component
{
    public const int SortOrder = 9_000;
    public const int NameLimit = 20;

    private Action<string?> _done = null!;
    private bool _answered;

    public UiInputField NameField { get; private set; } = null!;
    public UiButton OkButton { get; private set; } = null!;
    public UiButton CancelButton { get; private set; } = null!;
    public UiText Hint { get; private set; } = null!;

    /// <summary>Builds the dialog; <paramref name="done"/> hears the trimmed name, or null when cancelled.</summary>
    public static SignInDialog Build(World world, Action<string?> done)
    {
        var root = ServicesUi.Canvas(world, "SignInDialog", SortOrder);
        world.KeepAcrossScenes(root);
        root.AddComponent(new UiImage { Color = ServicesUi.Backdrop });
        var panel = ServicesUi.Panel(world, root, "Panel", Vector2.Zero, new Vector2(820, 420), ServicesUi.PanelColor);
        ServicesUi.Panel(world, panel, "Accent", new Vector2(0, -205), new Vector2(820, 10), ServicesUi.Amber);
        ServicesUi.Text(world, panel, "Title", "SIGN IN", new Vector2(0, -150), new Vector2(760, 70), 46, color: ServicesUi.Amber);
        var hint = ServicesUi.Text(world, panel, "Hint", "Your name on the leaderboards", new Vector2(0, -80), new Vector2(760, 50), 30,
            color: ServicesUi.DimText);
        var fieldObject = ServicesUi.Panel(world, panel, "Name", new Vector2(0, 0), new Vector2(600, 80), new Rgba(8, 8, 10, 240));
        var field = fieldObject.AddComponent(new UiInputField { CharacterLimit = NameLimit, Placeholder = "Player name" });
        var dialog = root.AddComponent(new SignInDialog { _done = done, NameField = field, Hint = hint });
        field.OnEndEdit = _ => dialog.OnClickOk();
        dialog.OkButton = ServicesUi.Button(world, panel, "OkButton", "OK", new Vector2(-150, 140), new Vector2(240, 80), dialog.OnClickOk);
        dialog.CancelButton = ServicesUi.Button(world, panel, "CancelButton", "Cancel", new Vector2(150, 140), new Vector2(240, 80),
            dialog.OnClickCancel);
        return dialog;
    }

    public void OnClickOk()
    {
        var name = NameField.Text.Trim();
        if (name.Length == 0)
        {
            Hint.Text = "Type a name first";
            return;
        }
        if (name.Length > NameLimit) name = name[..NameLimit];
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
