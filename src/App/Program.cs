using Tugtown.Engine;

namespace Tugtown.App;

/// <summary>The executable <c>tugtown</c>.</summary>
internal static class Program
{
    public const int ExitDone = 0;
    public const int ExitGoalMissed = 1;
    public const int ExitBadCommandLine = 2;
    public const int ExitBadData = 3;

    public static int Main(string[] args)
    {
        try
        {
            if (args.Length > 0 && args[0] == "prefs")
            {
                return PrefsCommand.Run(args.Skip(1).ToArray(), Console.Out);
            }
            var options = CommandLine.Parse(args);
            if (options.Help)
            {
                Console.Out.Write(CommandLine.Help);
                return ExitDone;
            }
            if (options.Version)
            {
                Console.Out.WriteLine("tugtown " + Application.Version);
                return ExitDone;
            }
            return new GameRunner(options).Run();
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine("tugtown: " + e.Message);
            return ExitBadCommandLine;
        }
        catch (DataFileException e)
        {
            Console.Error.WriteLine("tugtown: bad data: " + e.Message);
            return ExitBadData;
        }
    }
}
