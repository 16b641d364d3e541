namespace Grimfield.Engine;

/// <summary>
/// A world's actions and their bindings. Actions are worked out right after input is polled, so every per-frame
/// step reads the same values. Binding a control that another action already uses is refused and reported,
/// never moved silently. Bindings are stored in the saved store under "binding." + action name.
/// </summary>
public sealed class InputActions
{
    public const string StoreKeyPrefix = "binding.";

    private readonly List<InputAction> _actions = new();
    private readonly Dictionary<string, InputAction> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, InputBinding[]> _defaults = new(StringComparer.Ordinal);

    public IReadOnlyList<InputAction> All => _actions;

    /// <summary>While false, every action reads as idle (the pause menu, a dead player).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>
    /// Declares an action with its default bindings (or returns it, unchanged, if it exists). Defaults may share a
    /// control on purpose (fire and the menu's confirm); only <see cref="TryBind"/> checks for clashes.
    /// </summary>
    public InputAction Define(string name, params InputBinding[] defaults)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_byName.TryGetValue(name, out var existing)) return existing;
        var action = new InputAction(name);
        foreach (var b in defaults) action.Add(b);
        _actions.Add(action);
        _byName[name] = action;
        _defaults[name] = defaults.ToArray();
        return action;
    }

    public InputAction this[string name] =>
        _byName.TryGetValue(name, out var a) ? a : throw new KeyNotFoundException($"No input action named '{name}'.");

    public bool TryGet(string name, out InputAction action) => _byName.TryGetValue(name, out action!);

    /// <summary>The action (other than <paramref name="except"/>) already bound to the binding's control, if any.</summary>
    public InputAction? FindClash(InputBinding binding, InputAction? except = null)
    {
        foreach (var a in _actions)
        {
            if (a == except) continue;
            foreach (var b in a.Bindings)
                if (b.SameControl(binding)) return a;
        }
        return null;
    }

    /// <summary>Adds a binding unless its control belongs to another action; then <paramref name="clash"/> names that action.</summary>
    public bool TryBind(string action, InputBinding binding, out InputAction? clash)
    {
        var target = this[action];
        clash = FindClash(binding, target);
        if (clash is not null) return false;
        foreach (var b in target.Bindings)
            if (b.SameControl(binding)) return true;
        target.Add(binding);
        return true;
    }

    /// <summary>Replaces one binding of an action by another, unless the new control belongs to another action.</summary>
    public bool TryRebind(string action, InputBinding old, InputBinding replacement, out InputAction? clash)
    {
        var target = this[action];
        clash = FindClash(replacement, target);
        if (clash is not null) return false;
        target.Replace(old, replacement);
        return true;
    }

    public bool Unbind(string action, InputBinding binding) => this[action].Remove(binding);

    public void ResetToDefaults()
    {
        foreach (var a in _actions)
        {
            a.Clear();
            foreach (var b in _defaults[a.Name]) a.Add(b);
        }
    }

    /// <summary>Writes every action's bindings into the store (";"-separated text form).</summary>
    public void Save(IPrefs prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        foreach (var a in _actions) prefs.SetString(StoreKeyPrefix + a.Name, string.Join(';', a.Bindings));
    }

    /// <summary>
    /// Reads stored bindings. An action with nothing stored keeps its defaults; a stored entry that cannot be read
    /// is skipped and named in <paramref name="problems"/>, and the rest of that action's list still loads.
    /// </summary>
    public void Load(IPrefs prefs, List<string>? problems = null)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        foreach (var a in _actions)
        {
            var key = StoreKeyPrefix + a.Name;
            if (!prefs.HasKey(key)) continue;
            var text = prefs.GetString(key, "");
            a.Clear();
            foreach (var part in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                if (InputBinding.TryParse(part, out var b)) a.Add(b);
                else problems?.Add($"{key}: '{part}' is not a control");
            }
        }
    }

    internal void Update(InputState input)
    {
        for (var i = 0; i < _actions.Count; i++)
        {
            if (Enabled) _actions[i].Update(input);
            else _actions[i].Reset();
        }
    }
}
