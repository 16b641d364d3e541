using System.Globalization;
using Grimfield.Engine;

// Usage: Grimfield.SaveLoop <data folder>
// Continues counting from what the store holds, and after every completed SaveNow prints "saved <n>".
// Every save changes several keys together so a reader can tell a torn or mixed file from a whole one.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Grimfield.SaveLoop <data folder>");
    return 2;
}

using var prefs = FilePrefs.Open(args[0], new FilePrefsOptions { SaveInterval = TimeSpan.FromMilliseconds(2) });
if (prefs.Notice is not null) Console.WriteLine("notice " + prefs.Notice);
var n = prefs.GetInt("Counter", 0);
const int Fillers = 300;
while (true)
{
    n++;
    prefs.SetInt("Counter", n);
    prefs.SetString("CounterText", "n=" + n.ToString(CultureInfo.InvariantCulture));
    prefs.SetFloat("CounterHalf", n / 2f);
    for (var k = 0; k < 20; k++) prefs.SetInt("Filler" + ((n * 20 + k) % Fillers).ToString(CultureInfo.InvariantCulture), n);
    prefs.EndFrame();
    if (n % 3 == 0)
    {
        prefs.SaveNow();
        Console.WriteLine("saved " + n.ToString(CultureInfo.InvariantCulture));
    }
}
