using System.Reflection;
using System.Security.Cryptography;
using System.Runtime.ExceptionServices;
using System.Text;
using SharpFuzz;
using SpireCrowd.Desktop;
using SpireCrowd.Game;
using SpireCrowd.Platform;

// One harness, one target per run: `dotnet SpireCrowd.Fuzz.dll <target>` under afl-fuzz, or
// `dotnet SpireCrowd.Fuzz.dll <target> <file>` to try one input by hand. Each target lets through only the
// error its loader documents for a bad file; anything else escapes and afl counts it as a crash.
internal static class Program
{
    private static readonly Assembly game = typeof(GameUser).Assembly;
    private static readonly Assembly platform = typeof(JsonFields).Assembly;

    private static readonly MethodInfo towerParse = Static(game, "SpireCrowd.Game.TowerFile", "Parse");
    private static readonly MethodInfo enemyParse = Static(game, "SpireCrowd.Game.EnemyCatalogueFile", "Parse");
    private static readonly MethodInfo storeDecode = Static(platform, "SpireCrowd.Platform.PreferenceFile", "TryDecode");
    private static readonly MethodInfo profileParse = typeof(GameUser).GetMethod("Parse", BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo bringIntoRange = typeof(GameUser).GetMethod("BringIntoRange", BindingFlags.NonPublic | BindingFlags.Instance)!;

    public static int Main(string[] args)
    {
        if (args.Length == 0)
        {
            Console.Error.WriteLine("usage: SpireCrowd.Fuzz tower|enemies|replay|store|store-values|profile [FILE]");
            return 2;
        }
        if (args[0] == "seeds" && args.Length > 1) return Seeds(args[1]);
        Func<byte[], string> target = args[0] switch
        {
            "tower" => Tower,
            "enemies" => Enemies,
            "replay" => Replay,
            "store" => Store,
            "store-values" => StoreValues,
            "profile" => Profile,
            _ => throw new ArgumentException($"unknown target {args[0]}"),
        };
        if (args.Length > 1)
        {
            Console.WriteLine(target(File.ReadAllBytes(args[1])));
            return 0;
        }
        Fuzzer.OutOfProcess.Run(stream =>
        {
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            target(copy.ToArray());
        });
        return 0;
    }

    // The store and profile seeds come from the game's own writers, so they start out valid.
    private static int Seeds(string folder)
    {
        var store = Path.Combine(folder, "store");
        var profile = Path.Combine(folder, "profile");
        Directory.CreateDirectory(profile);
        var prefs = new FilePreferenceStore(store);
        prefs.SetString("TypeInfos", JsonFields.ToJson(new GameUser()));
        prefs.SetString("language", "de_DE");
        prefs.SetString("music", "1");
        prefs.Flush();
        File.WriteAllText(Path.Combine(profile, "fresh.json"), JsonFields.ToJson(new GameUser()));
        return 0;
    }

    // The game reads data files as UTF-8 text; bytes that are not become U+FFFD, as File.ReadAllText makes them.
    private static string Text(byte[] bytes) => Encoding.UTF8.GetString(bytes);

    private static string Tower(byte[] bytes)
    {
        try
        {
            Call(towerParse, "fuzz.json", Text(bytes));
            return "accepted";
        }
        catch (InvalidDataException e) { return "refused: " + e.Message; }
    }

    private static string Enemies(byte[] bytes)
    {
        try
        {
            Call(enemyParse, "enemies.json", Text(bytes));
            return "accepted";
        }
        catch (InvalidDataException e) { return "refused: " + e.Message; }
    }

    // A bad replay is a false with its reason; nothing is thrown.
    private static string Replay(byte[] bytes) =>
        ReplayReader.TryParse(Text(bytes), "fuzz.replay", out _, out string error) ? "accepted" : "refused: " + error;

    // A bad store file is a false with its reason; the store then sets it aside.
    private static string Store(byte[] bytes)
    {
        object?[] a = [bytes, new Dictionary<string, string>(), null];
        return (bool)Call(storeDecode, a)! ? "accepted" : "refused: " + a[2];
    }

    // The checksum stops nearly every mutation of a whole file at the door; here the input is the values object and
    // the harness signs it, so afl reaches the reading of the values themselves.
    private static string StoreValues(byte[] values)
    {
        var file = new List<byte>();
        file.AddRange("{\"format\":1,\"values\":"u8.ToArray());
        file.AddRange(values);
        file.AddRange(Encoding.UTF8.GetBytes($",\"sha256\":\"{Convert.ToHexStringLower(SHA256.HashData(values))}\"}}"));
        return Store(file.ToArray());
    }

    // A stored profile that does not parse comes back as null with its reason; one that parses is brought into range.
    private static string Profile(byte[] bytes)
    {
        var held = new List<JsonHeldNumber>();
        object?[] a = [Text(bytes), held, null];
        var user = Call(profileParse, a);
        if (user is null) return "refused: " + a[2];
        CallOn(bringIntoRange, user, held);
        return "accepted";
    }

    private static MethodInfo Static(Assembly assembly, string type, string name) =>
        assembly.GetType(type, throwOnError: true)!.GetMethod(name, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static)!;

    private static object? Call(MethodInfo m, params object?[] args) => Invoke(m, null, args);

    private static object? CallOn(MethodInfo m, object target, params object?[] args) => Invoke(m, target, args);

    // Reflection wraps what the loader throws; rethrow it as it was.
    private static object? Invoke(MethodInfo m, object? target, object?[] args)
    {
        try { return m.Invoke(target, args); }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }
}
