namespace SpireCrowd.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var parsed = OptionsParser.Parse(args);
        if (parsed.Options is null)
        {
            Console.Error.WriteLine("SpireCrowd: " + parsed.Error);
            Console.Error.WriteLine();
            Console.Error.WriteLine(OptionsParser.Usage);
            return ExitCodes.BadArguments;
        }
        if (parsed.Options.Help)
        {
            Console.WriteLine(OptionsParser.Usage);
            return ExitCodes.Ok;
        }
        return DesktopApp.Run(parsed.Options);
    }
}
