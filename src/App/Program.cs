using Tovasko.Runtime;

namespace Tovasko.App;

public static class Program
{
    public static int Main(string[] args)
    {
        AppOptions options;
        try
        {
            options = AppOptions.Parse(args);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(AppOptions.Usage);
            return 2;
        }

        if (options.Help)
        {
            Console.Out.WriteLine(AppOptions.Usage);
            return 0;
        }
        if (options.Version)
        {
            Console.Out.WriteLine($"Tovasko Adventure {AppOptions.GameVersion}");
            return 0;
        }

        try
        {
            return Run(options);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Tovasko Adventure stopped on an unexpected fault: {e.GetType().Name}: {e.Message}");
            Console.Error.WriteLine(e.StackTrace);
            return 1;
        }
    }

    public static int Run(AppOptions options)
    {
        if (options.Check) return ContentCheckRun.Run(options, Console.Out);
        using var engine = GameSetup.CreateEngine(options);
        var start = options.Scene ?? new IndexOrName(0, null);
        return options.Headless ? HeadlessRun.Run(engine, options, start) : DesktopRun.Run(engine, options, start);
    }
}
