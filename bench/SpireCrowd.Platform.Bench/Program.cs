using SpireCrowd.Platform.Bench;

// Plain stopwatch harness: `dotnet run -c Release --project bench/SpireCrowd.Platform.Bench [clone|physics]`.
var which = args.Length > 0 ? args[0] : "all";
if (which is "all" or "clone") CloneBench.Run(Console.Out);
if (which is "all" or "physics") PhysicsBench.Run(Console.Out);
