using Grimfield.Engine;

namespace Grimfield.Game.Services.Sdk;

/// <summary>Holds a step back until a condition holds, checked once a frame across scene changes, then runs it once.</summary>
internal sealed class AfterConsent : Component
{
    private Func<bool> _ready = null!;
    private Action _then = null!;

    public static AfterConsent Wait(World world, Func<bool> ready, Action then)
    {
        var go = world.Create("SignInWaitsForPrivacy");
        world.KeepAcrossScenes(go);
        return go.AddComponent(new AfterConsent { _ready = ready, _then = then });
    }

    protected override void Update()
    {
        if (!_ready()) return;
        World.Remove(GameObject);
        _then();
    }
}
