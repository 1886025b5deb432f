using System.Globalization;
using Tugtown.Engine;

namespace Tugtown.TestChild;

/// <summary>
/// <c>prefs-burst FILE</c>: writes keys k0, k1, … (int, float and string in turn) to the store in FILE as
/// fast as it can and prints "ok N" after each write has returned, until it is killed.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 2 || args[0] != "prefs-burst")
        {
            Console.Error.WriteLine("usage: Tugtown.TestChild prefs-burst FILE");
            return 2;
        }
        Log.ToConsole = false;
        using var store = PreferenceStore.Open(args[1]);
        var output = Console.Out;
        for (var i = 0; ; i++)
        {
            var key = "k" + i.ToString(CultureInfo.InvariantCulture);
            switch (i % 3)
            {
                case 0:
                    store.SetInt(key, i);
                    break;
                case 1:
                    store.SetFloat(key, i + 0.5f);
                    break;
                default:
                    store.SetString(key, "v" + i.ToString(CultureInfo.InvariantCulture));
                    break;
            }
            output.WriteLine("ok " + i.ToString(CultureInfo.InvariantCulture));
            output.Flush();
        }
    }
}
