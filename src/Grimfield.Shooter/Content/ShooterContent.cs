/*
 * Turns the text of the two JSON files into one read-only set of weapon, melee and enemy numbers.
 * Load fetches both texts and hands them to Parse, which runs ParseWeapons and then ParseEnemies
 * and calls the private constructor once both have passed. Root and Array check the outer shape of
 * a file, and a JsonEntry per item reads single fields and carries the place name used in errors.
 * A failed check throws, so a half-filled ShooterContent is not returned. Lookups afterwards go
 * through Weapon by number and Enemy by kind.
 */
using System.Text.Json;
using Grimfield.Engine;

namespace Grimfield.Shooter;

/// <summary>
/// The kit's numbers: every weapon by number (content/weapons.json) and every enemy kind (content/enemies.json).
/// Loaded once, checked on load; a bad value is a <see cref="ContentException"/> naming the file and the entry.
/// </summary>
public sealed class ShooterContent
{
    /// <summary>
    /// Resource names without an extension: LoadText and PathOf take them as they are, while the
    /// error texts add ".json" themselves.
    /// </summary>
    public const string WeaponsFile = "weapons";
    public const string EnemiesFile = "enemies";

    /// <summary>
    /// Keyed by kind with ordinal comparison, so "Wolf" and "wolf" are two different kinds.
    /// </summary>
    private readonly Dictionary<string, EnemyStats> _enemies;

    /// <summary>
    /// Keeps the collections it is given without copying them. Parse passes freshly built ones and
    /// holds on to neither, which is what keeps the content unchanging.
    /// </summary>
    private ShooterContent(IReadOnlyList<WeaponStats> weapons, WeaponStats grenade, MeleeStats melee, Dictionary<string, EnemyStats> enemies)
    {
        Weapons = weapons;
        Grenade = grenade;
        Melee = melee;
        _enemies = enemies;
    }

    /// <summary>Guns by weapon number (index = number).</summary>
    public IReadOnlyList<WeaponStats> Weapons { get; }
    public WeaponStats Grenade { get; }
    public MeleeStats Melee { get; }
    public IReadOnlyCollection<EnemyStats> Enemies => _enemies.Values;

    /// <summary>
    /// The grenade's number -1 is out of range here and throws; read it from Grenade instead.
    /// </summary>
    public WeaponStats Weapon(int number) =>
        number >= 0 && number < Weapons.Count ? Weapons[number] : throw new ArgumentOutOfRangeException(nameof(number), $"There is no weapon number {number}.");

    /// <summary>
    /// The match is exact, including case, and an unknown kind throws rather than giving a default
    /// enemy.
    /// </summary>
    public EnemyStats Enemy(string kind) =>
        _enemies.TryGetValue(kind, out var e) ? e : throw new KeyNotFoundException($"content/enemies.json has no enemy kind \"{kind}\".");

    /// <summary>Reads both files from a world's content folder.</summary>
    public static ShooterContent Load(TextResources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        // A null text means the file is missing. Both texts are fetched before either is parsed,
        // so a missing enemies file is reported ahead of a mistake in the weapons file.
        var weapons = resources.LoadText(WeaponsFile) ?? throw new ContentException($"content/{WeaponsFile}.json is missing ({resources.PathOf(WeaponsFile)}).");
        var enemies = resources.LoadText(EnemiesFile) ?? throw new ContentException($"content/{EnemiesFile}.json is missing ({resources.PathOf(EnemiesFile)}).");
        return Parse(weapons, enemies);
    }

    /// <summary>Builds the content from the two files' text.</summary>
    public static ShooterContent Parse(string weaponsJson, string enemiesJson)
    {
        var (weapons, grenade, melee) = ParseWeapons(weaponsJson);
        return new ShooterContent(weapons, grenade, melee, ParseEnemies(enemiesJson));
    }

    private static JsonElement Root(string json, string file)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // The clone outlives the document, which is disposed on return; handing out
            // RootElement itself would leave callers reading a disposed document.
            return doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new ContentException($"content/{file}.json: not valid JSON at line {(e.LineNumber ?? 0) + 1}: {e.Message}", e);
        }
    }

    private static JsonElement Array(JsonElement root, string file, string key)
    {
        // The kind is tested first because TryGetProperty throws on an element that is not an
        // object. Passing this also lets ParseWeapons look up "grenade" and "melee" on the same
        // root.
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty(key, out var list) || list.ValueKind != JsonValueKind.Array)
            throw new ContentException($"content/{file}.json: needs an array \"{key}\"");
        return list;
    }

    private static (List<WeaponStats>, WeaponStats, MeleeStats) ParseWeapons(string json)
    {
        var root = Root(json, WeaponsFile);
        var list = new List<WeaponStats>();
        var index = 0;
        // A gun's place in the array becomes its Number, so inserting an entry in the middle
        // renumbers the guns after it.
        foreach (var item in Array(root, WeaponsFile, "weapons").EnumerateArray())
        {
            var e = new JsonEntry(item, $"content/{WeaponsFile}.json: weapon {index}");
            var w = ReadWeapon(e, index);
            // Guns are compared with the ones already read, case and all. The grenade is read
            // later and its name is not compared.
            if (list.Exists(x => x.Name == w.Name)) throw e.Fail($"name \"{w.Name}\" is used twice");
            list.Add(w);
            index++;
        }
        if (list.Count == 0) throw new ContentException($"content/{WeaponsFile}.json: \"weapons\" is empty");
        if (!root.TryGetProperty("grenade", out var g)) throw new ContentException($"content/{WeaponsFile}.json: needs a \"grenade\" entry");
        // The grenade goes through the same reader as a gun, then three values are forced whatever
        // the file says. Magazine 0 makes HasMagazine false, so throws come straight out of the
        // reserve.
        var grenade = ReadWeapon(new JsonEntry(g, $"content/{WeaponsFile}.json: grenade"), -1) with { Thrown = true, Magazine = 0, Pellets = 1 };
        // The melee entry is optional: without it the defaults of MeleeStats stand, and they also
        // serve as the fallback for each field of an entry that is present.
        var melee = new MeleeStats();
        if (root.TryGetProperty("melee", out var m))
        {
            var e = new JsonEntry(m, $"content/{WeaponsFile}.json: melee");
            // Read ahead of the rest because it is the upper limit for "hitAt": a swing of 0.4
            // seconds allows a blow from 0 to 0.4.
            var seconds = e.Number("seconds", melee.Seconds, 0.1f, 5f);
            melee = new MeleeStats
            {
                Damage = e.Int("damage", melee.Damage, 0, 10000),
                Range = e.Number("range", melee.Range, 0.3f, 10f),
                Seconds = seconds,
                HitAt = e.Number("hitAt", melee.HitAt, 0f, seconds),
            };
        }
        return (list, grenade, melee);
    }

    private static WeaponStats ReadWeapon(JsonEntry e, int number)
    {
        // Read first because it is also the fallback for "object".
        var name = e.String("name");
        // Number and Int take a fallback, then the lowest and highest value; "fireRate" is given
        // no fallback. Its minimum of 0.05 keeps ShotInterval, 1 / FireRate, finite and at most 20
        // seconds.
        var w = new WeaponStats
        {
            Number = number,
            Name = name,
            ObjectName = e.String("object", name),
            Damage = e.Int("damage", 0, 0, 10000),
            Range = e.Number("range", 100f, 1f, 2000f),
            FireRate = e.Number("fireRate", 0.05f, 60f),
            Automatic = e.Bool("automatic", false),
            Magazine = e.Int("magazine", 30, 0, 1000),
            Pellets = e.Int("pellets", 1, 1, 64),
            Spread = e.Number("spread", 1f, 0f, 45f),
            AimSpread = e.Number("aimSpread", 0.3f, 0f, 45f),
            Recoil = e.Number("recoil", 1f, 0f, 30f),
            ReloadSeconds = e.Number("reloadSeconds", 1.6f, 0f, 30f),
            DrawSeconds = e.Number("drawSeconds", 0.35f, 0f, 10f),
            Reserve = e.Int("reserve", 60, 0, 100000),
            MaxReserve = e.Int("maxReserve", 200, 0, 100000),
            AimFieldOfView = e.Number("aimFieldOfView", 50f, 0f, 120f),
            Scope = e.Bool("scope", false),
            Sound = e.String("sound", ""),
            Fuse = e.Number("fuse", 2.5f, 0.1f, 30f),
            ThrowSpeed = e.Number("throwSpeed", 15f, 1f, 100f),
            BlastRadius = e.Number("blastRadius", 7f, 0.1f, 100f),
            BlastDamage = e.Number("blastDamage", 200f, 0f, 100000f),
        };
        // The range checks look at one field at a time, so this pair needs its own test. A
        // "reserve" of 250 against a "maxReserve" of 200 fails.
        if (w.Reserve > w.MaxReserve) throw e.Fail($"\"reserve\" {w.Reserve} is above \"maxReserve\" {w.MaxReserve}");
        return w;
    }

    private static Dictionary<string, EnemyStats> ParseEnemies(string json)
    {
        var root = Root(json, EnemiesFile);
        var result = new Dictionary<string, EnemyStats>(StringComparer.Ordinal);
        var index = 0;
        foreach (var item in Array(root, EnemiesFile, "enemies").EnumerateArray())
        {
            var where = $"content/{EnemiesFile}.json: enemy {index}";
            // A first reader that knows the index alone fetches the kind; the second one below can
            // then name the kind in its errors too.
            var probe = new JsonEntry(item, where);
            var kind = probe.String("kind");
            var e = new JsonEntry(item, $"{where} (\"{kind}\")");
            var styleText = e.String("style");
            // TryParse also accepts a number written as text, such as "99", even when no style has
            // that value; IsDefined turns those away.
            if (!Enum.TryParse<EnemyStyle>(styleText, ignoreCase: true, out var style) || !Enum.IsDefined(style))
                throw e.Fail($"\"style\" \"{styleText}\" is not one of {string.Join(", ", Enum.GetNames<EnemyStyle>())}");
            // Needed before the initializer, since it sets both the fallback and the upper limit
            // of the head height: 1.8 gives a head at 1.62.
            var height = e.Number("height", 1.8f, 0.3f, 5f);
            var stats = new EnemyStats
            {
                Kind = kind,
                Style = style,
                Health = e.Number("health", 1f, 100000f),
                WalkSpeed = e.Number("walkSpeed", 1f, 0f, 30f),
                ChaseSpeed = e.Number("chaseSpeed", 0.1f, 30f),
                AttackDamage = e.Number("attackDamage", 0f, 10000f),
                AttackReach = e.Number("attackReach", 1.5f, 0.3f, 10f),
                AttackSeconds = e.Number("attackSeconds", 1.2f, 0.1f, 10f),
                AttackHitAt = e.Number("attackHitAt", 0.45f, 0f, 10f),
                SightRange = e.Number("sightRange", 30f, 0f, 500f),
                SightAngle = e.Number("sightAngle", 120f, 0f, 360f),
                HearingRange = e.Number("hearingRange", 45f, 0f, 1000f),
                TurnSpeed = e.Number("turnSpeed", 240f, 1f, 3600f),
                FlinchSeconds = e.Number("flinchSeconds", 0.35f, 0f, 5f),
                Radius = e.Number("radius", 0.35f, 0.05f, 3f),
                Height = height,
                HeadHeight = e.Number("headHeight", height * 0.9f, 0f, height),
                HeadRadius = e.Number("headRadius", 0.17f, 0.02f, 2f),
                CircleDistance = e.Number("circleDistance", 6f, 0f, 100f),
                BurstSpeed = e.Number("burstSpeed", 9f, 0f, 60f),
                WindUpSeconds = e.Number("windUpSeconds", 0.8f, 0f, 10f),
                BodySeconds = e.Number("bodySeconds", 30f, 0f, 3600f),
            };
            // EnemyBrain restarts or leaves an attack once AttackSeconds have passed, so a later
            // blow would not land. Equal values are allowed because the brain tests the blow
            // before the end of the attack.
            if (stats.AttackHitAt > stats.AttackSeconds) throw e.Fail($"\"attackHitAt\" must not be after \"attackSeconds\"");
            if (!result.TryAdd(kind, stats)) throw e.Fail($"kind \"{kind}\" is listed twice");
            index++;
        }
        if (result.Count == 0) throw new ContentException($"content/{EnemiesFile}.json: \"enemies\" is empty");
        return result;
    }
}
