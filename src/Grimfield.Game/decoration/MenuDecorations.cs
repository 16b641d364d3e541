using Grimfield.Art;
using Grimfield.Engine;
using Grimfield.Game.Menu;
using Grimfield.Game.Scenes.Content;

namespace Grimfield.Game.Decoration;

/// <summary>
/// The life in the menu's backdrop: the figures and birds content/decorations.json gives the menu, placed on the
/// farmland once the backdrop's ground is there. Their bodies are made on a worker thread, so the menu's first
/// frames never wait for them; they count real time, as the menu does.
/// </summary>
public sealed class MenuDecorations : Component
{
    private DecorationContent _content = DecorationContent.Empty;
    private Task<Dictionary<CharacterKind, CharacterModel>> _bodies = null!;

    public required MenuBackdrop Backdrop { get; init; }
    public required GameObject World3D { get; init; }

    /// <summary>The decorations once placed; null until then.</summary>
    public GameObject? Placed { get; private set; }

    protected override void Awake()
    {
        _content = DecorationContent.LoadOrNone(World.Resources, Log);
        var kinds = _content.Menu.Where(d => d.Kind == DecorKind.Walker).Select(d => d.Character).Distinct().ToArray();
        _bodies = Task.Run(() => kinds.ToDictionary(k => k, Body));
    }

    /// <summary>The same body the art library makes for a kind, made once a run.</summary>
    private static CharacterModel Body(CharacterKind kind) => Scenes.SharedArt.Piece($"decor-body/{kind}", () =>
    {
        var name = $"character/{kind}";
        return CharacterGenerator.Generate(kind, ArtLibrary.StartFor(ArtLibrary.DefaultStart, name), out _, name.ToLowerInvariant());
    });

    protected override void Update()
    {
        if (Placed is not null || !Backdrop.IsReady || !_bodies.IsCompleted) return;
        if (_bodies.IsFaulted || !MenuArt.Shared.IsCompletedSuccessfully)
        {
            if (_bodies.IsFaulted) Log.Error($"The menu's figures could not be made: {_bodies.Exception?.GetBaseException().Message}");
            Placed = World.Create("NoDecorations", World3D);
            return;
        }
        var bodies = _bodies.Result;
        Placed = SceneDecorations.Build(World, World3D, _content.Menu, MenuArt.Shared.Result.Terrain, null, k => bodies[k], realTime: true);
    }
}
