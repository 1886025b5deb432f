using System.Globalization;
using Tugtown.Engine;
using Tugtown.Engine.Window;

namespace Tugtown.TestChild;

/// <summary>
/// <c>prefs-burst FILE</c>: writes keys k0, k1, … (int, float and string in turn) to the store in FILE as
/// fast as it can and prints "ok N" after each write has returned, until it is killed.
/// <c>window-layer</c>: starts the window layer on the display that DISPLAY names and prints "started", or
/// "refused: " and why.
/// <c>physics-poses STEPS</c>: steps a crowded physics scene and prints, every 250 steps, a hash of every body's
/// pose and velocity and of the contact notices in the order they came (see <see cref="PhysicsPoses"/>).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args is ["window-layer"])
        {
            return WindowLayer();
        }
        if (args is ["physics-poses", var steps])
        {
            return PhysicsPoses.Run(int.Parse(steps, CultureInfo.InvariantCulture), Console.Out);
        }
        if (args.Length != 2 || args[0] != "prefs-burst")
        {
            Console.Error.WriteLine("usage: Tugtown.TestChild prefs-burst FILE | window-layer | physics-poses STEPS");
            return 2;
        }
        World.Begin();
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

    private static int WindowLayer()
    {
        // the window library is loaded as the window loads it, before its layer starts
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        var refused = GlfwInside.StartWindowLayer();
        Console.WriteLine(refused is null ? "started" : "refused: " + refused);
        return 0;
    }
}
