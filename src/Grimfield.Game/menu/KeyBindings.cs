using Grimfield.Engine;
using Grimfield.Game.Progress;
using Grimfield.Shooter;

namespace Grimfield.Game.Menu;

/// <summary>Which input of an action's binding a change is about.</summary>
public enum BindingSlot { Key, AltKey, Pad }

/// <summary>
/// The player's controls for every action of the first-person kit, kept in the store (one text per action under
/// "Binding." + the action's name, like "Key=W;Alt=Up;Pad=FaceDown") and handed to the kit's input. A new input
/// that another action already uses is refused with that action's name: nothing is moved silently.
/// </summary>
public static class KeyBindings
{
    public const string KeyPrefix = "Binding.";

    /// <summary>The stored bindings over the kit's defaults; an entry that cannot be read keeps the default.</summary>
    public static ShooterBindings Load(IPrefs prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        var bindings = ShooterBindings.Default();
        var stored = new HashSet<string>(StringComparer.Ordinal);
        foreach (var b in bindings.All.ToList())
        {
            var key = KeyPrefix + b.Action;
            if (!prefs.HasKey(key)) continue;
            if (!TryParse(b, prefs.GetString(key, ""), out var read)) continue;
            bindings = With(bindings, read);
            stored.Add(b.Action);
        }
        if (stored.Count == 0) return bindings;
        // An action the game gained after the player stored their controls keeps only the defaults that none of
        // the stored actions has taken: the player's own choices win and no input ends up doing two things.
        var taken = bindings.All.Where(b => stored.Contains(b.Action)).ToList();
        foreach (var b in bindings.All.ToList())
        {
            if (stored.Contains(b.Action)) continue;
            var keep = b;
            if (keep.Key != Key.None && taken.Any(t => t.Key == keep.Key || t.AltKey == keep.Key)) keep = keep with { Key = Key.None };
            if (keep.AltKey != Key.None && taken.Any(t => t.Key == keep.AltKey || t.AltKey == keep.AltKey)) keep = keep with { AltKey = Key.None };
            if (keep.Mouse is { } m && taken.Any(t => t.Mouse == m)) keep = keep with { Mouse = null };
            if (keep.Pad is { } p && taken.Any(t => t.Pad == p)) keep = keep with { Pad = null };
            if (keep != b) bindings = With(bindings, keep);
        }
        return bindings;
    }

    /// <summary>Stores every action's binding.</summary>
    public static void Save(IPrefs prefs, ShooterBindings bindings)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        ArgumentNullException.ThrowIfNull(bindings);
        foreach (var b in bindings.All) prefs.SetString(KeyPrefix + b.Action, Format(b));
    }

    /// <summary>Forgets every stored binding, so the kit's defaults apply again.</summary>
    public static ShooterBindings Reset(IPrefs prefs)
    {
        var defaults = ShooterBindings.Default();
        Save(prefs, defaults);
        return defaults;
    }

    /// <summary>
    /// The bindings with one input of one action changed, or null with <paramref name="clash"/> naming the action
    /// that already uses the input. Binding an action's own input again changes nothing and is no clash.
    /// </summary>
    public static ShooterBindings? TryChange(ShooterBindings bindings, string action, BindingSlot slot, Key key, PadButton? pad,
        out string? clash)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        clash = null;
        var target = bindings.All.First(b => b.Action == action);
        foreach (var other in bindings.All)
        {
            if (other.Action == action) continue;
            var uses = slot == BindingSlot.Pad
                ? pad is { } p && other.Pad == p
                : key != Key.None && (other.Key == key || other.AltKey == key);
            if (uses)
            {
                clash = other.Action;
                return null;
            }
        }
        var changed = slot switch
        {
            BindingSlot.Key => target with { Key = key, AltKey = target.AltKey == key ? Key.None : target.AltKey },
            BindingSlot.AltKey => target with { AltKey = key, Key = target.Key == key ? Key.None : target.Key },
            _ => target with { Pad = pad },
        };
        return With(bindings, changed);
    }

    public static string Format(Binding b)
    {
        ArgumentNullException.ThrowIfNull(b);
        var parts = new List<string>(4) { "Key=" + b.Key, "Alt=" + b.AltKey };
        if (b.Mouse is { } m) parts.Add("Mouse=" + m);
        parts.Add("Pad=" + (b.Pad is { } p ? p.ToString() : "None"));
        return string.Join(';', parts);
    }

    public static bool TryParse(Binding defaults, string text, out Binding binding)
    {
        ArgumentNullException.ThrowIfNull(defaults);
        binding = defaults with { Key = Key.None, AltKey = Key.None, Mouse = null, Pad = null };
        foreach (var part in (text ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var eq = part.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0) return false;
            var (name, value) = (part[..eq], part[(eq + 1)..]);
            switch (name)
            {
                case "Key" when Enum.TryParse<Key>(value, out var k) && Enum.IsDefined(k) && k != Key.Count:
                    binding = binding with { Key = k };
                    break;
                case "Alt" when Enum.TryParse<Key>(value, out var a) && Enum.IsDefined(a) && a != Key.Count:
                    binding = binding with { AltKey = a };
                    break;
                case "Mouse" when Enum.TryParse<MouseButton>(value, out var m) && Enum.IsDefined(m) && m != MouseButton.Count:
                    binding = binding with { Mouse = m };
                    break;
                case "Pad" when value == "None":
                    break;
                case "Pad" when Enum.TryParse<PadButton>(value, out var p) && Enum.IsDefined(p) && p != PadButton.Count:
                    binding = binding with { Pad = p };
                    break;
                default:
                    return false;
            }
        }
        return true;
    }

    /// <summary>The bindings with one action's binding replaced, found by its action name.</summary>
    public static ShooterBindings With(ShooterBindings b, Binding changed)
    {
        ArgumentNullException.ThrowIfNull(b);
        ArgumentNullException.ThrowIfNull(changed);
        var d = b;
        return changed.Action switch
        {
            _ when changed.Action == d.Forward.Action => b with { Forward = changed },
            _ when changed.Action == d.Back.Action => b with { Back = changed },
            _ when changed.Action == d.Left.Action => b with { Left = changed },
            _ when changed.Action == d.Right.Action => b with { Right = changed },
            _ when changed.Action == d.Fire.Action => b with { Fire = changed },
            _ when changed.Action == d.Aim.Action => b with { Aim = changed },
            _ when changed.Action == d.Reload.Action => b with { Reload = changed },
            _ when changed.Action == d.Jump.Action => b with { Jump = changed },
            _ when changed.Action == d.Run.Action => b with { Run = changed },
            _ when changed.Action == d.Crouch.Action => b with { Crouch = changed },
            _ when changed.Action == d.Use.Action => b with { Use = changed },
            _ when changed.Action == d.Melee.Action => b with { Melee = changed },
            _ when changed.Action == d.NextWeapon.Action => b with { NextWeapon = changed },
            _ when changed.Action == d.PreviousWeapon.Action => b with { PreviousWeapon = changed },
            _ when changed.Action == d.Grenade.Action => b with { Grenade = changed },
            _ when changed.Action == d.Medic.Action => b with { Medic = changed },
            _ when changed.Action == d.Pause.Action => b with { Pause = changed },
            _ when changed.Action == d.AutoShoot.Action => b with { AutoShoot = changed },
            _ when changed.Action == d.Map.Action => b with { Map = changed },
            _ when changed.Action == d.Backpack.Action => b with { Backpack = changed },
            _ => throw new ArgumentException($"The kit has no action named '{changed.Action}'.", nameof(changed)),
        };
    }
}
