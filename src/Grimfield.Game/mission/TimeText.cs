namespace Grimfield.Game.Mission;

/// <summary>Clock texts "mm:ss": minutes within the hour and seconds, two digits each; a negative time shows its magnitude.</summary>
public static class TimeText
{
    private static readonly string[] Cache = Build();

    public static string Format(int seconds)
    {
        var t = Math.Abs((long)seconds);
        var inHour = (int)(t % 3600);
        return Cache[inHour];
    }

    // Every text of an hour made once: the clock ticks every second and should not allocate each time.
    private static string[] Build()
    {
        var texts = new string[3600];
        for (var i = 0; i < texts.Length; i++) texts[i] = $"{i / 60:D2}:{i % 60:D2}";
        return texts;
    }
}
