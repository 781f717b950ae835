using SpireCrowd.Tools.Balance;

// `dotnet run -c Release --project tools/Balance [-- --ladders casual --seeds 5 --levels 30 --sigma 0 --out balance]`:
// plays every ladder's careers headless and writes the balance report with its CSV and charts.
return BalanceApp.Run(args, Console.Out, Console.Error);
