using SpireCrowd.Game.Bench;

// `dotnet run -c Release --project bench/SpireCrowd.Game.Bench [stress]`: one scripted run of the crowd, timed per frame.
// By default the formation has the catalogue's largest shape; "stress" fights a boss and rings of 8, 12 and 16.
int[] rows = args.Length > 0 && args[0] == "stress" ? [1, 8, 12, 16] : [2, 4, 6];
RunBench.Run(Console.Out, rows);
