// The game knows this class and its operations by these names, underscores included.
#pragma warning disable CA1707
using Grimfield.Engine;
using Grimfield.Engine.Ui;

namespace Grimfield.Game.Mission;

/// <summary>
/// An enemy's damage receiver: weapons and explosions report hits here; the hit that empties its health
/// counts the kill, leaves a dead body in its place and removes the enemy.
/// </summary>
public sealed class Ai_Damaged : Component
{
    public bool Im_Hit;
    public float Damage;
    public float My_Health = 100f;
    public string name = "";

    /// <summary>The dead body that replaces the enemy (it carries a body remover).</summary>
    public GameObject? Dead_Dear;

    /// <summary>Raised on every hit that lands on a living enemy: the damage, and whether it killed.</summary>
    public event Action<Ai_Damaged, float, bool>? Hit;

    public bool IsDead => My_Health <= 0f;

    /// <summary>A bullet or melee hit.</summary>
    public void Get_Damage(int damage) => TakeDamage(damage);

    /// <summary>An explosion's falloff damage.</summary>
    public void Get_Damage(float damage) => TakeDamage(damage);

    private void TakeDamage(float d)
    {
        Log.Info(" 1");
        Im_Hit = true;
        if (My_Health <= 0f) return;
        Log.Info(" 2");
        My_Health -= d;
        if (My_Health > 0f)
        {
            Hit?.Invoke(this, d, false);
            return;
        }
        Log.Info(" 3");
        var gc = GameController._instance!;
        gc.totalActiveZombie -= 1;
        if (Dead_Dear is not null)
        {
            Dead_Dear.SetActive(true);
            // A body inside this enemy would go with it, so it is lifted out and left behind as it is; a body
            // kept elsewhere (one for many enemies) is copied.
            var body = IsInside(Dead_Dear, GameObject) ? LiftOut(Dead_Dear) : World.Copy(Dead_Dear);
            if (GameObject.GetComponent<EnemyModel>() is { } model) model.LayBody(body);
            else
            {
                body.Position = GameObject.Position;
                body.Rotation = System.Numerics.Quaternion.Identity;
            }
        }
        gc.Enemieskilled += 1;
        if (gc.Enemytextfield is UiText counter) counter.Text = gc.KillText(gc.Enemieskilled, gc.IsStory);
        Hit?.Invoke(this, d, true);
        World.Remove(GameObject);
    }

    private static bool IsInside(GameObject child, GameObject owner)
    {
        for (var p = child.Parent; p is not null; p = p.Parent)
            if (p == owner) return true;
        return false;
    }

    private static GameObject LiftOut(GameObject body)
    {
        body.SetParent(null);
        return body;
    }
}
