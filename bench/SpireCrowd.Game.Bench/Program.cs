using SpireCrowd.Game.Bench;

// `dotnet run -c Release --project bench/SpireCrowd.Game.Bench [stress] [digest|trace]`: one scripted run of the crowd,
// timed per frame. By default the formation has the catalogue's largest shape; "stress" fights a boss and rings of
// 8, 12 and 16. "digest" plays once untimed and prints only frames and digests (what must match across processes);
// "trace" prints a digest after every frame; "where" lists what the steady frames allocate, by stage and component;
// "main" times the real main scene's held climb, first in the process as a launched game's and then again compiled;
// "mainrun" plays the real main scene's whole run against the shipped 27-enemy formation, cold and warm
// ("mainrun where" lists what its steady frames allocate). The timed modes compile the code ahead first, as the
// window does on its start screen, and each phase line gives cold_median_ms= and cold_p99_ms=, the same phase in the
// process's first run.
int[] rows = args.Contains("stress") ? [1, 8, 12, 16] : [2, 4, 6];
if (args.Contains("mainrun")) { if (args.Contains("where")) MainRun.Where(Console.Out); else MainRun.Run(Console.Out); }
else if (args.Contains("main")) MainClimb.Run(Console.Out);
else if (args.Contains("digest")) RunBench.Digest(Console.Out, rows);
else if (args.Contains("where")) RunBench.Where(Console.Out, rows);
else if (args.Contains("trace")) RunBench.Trace(Console.Out, rows);
else RunBench.Run(Console.Out, rows);
