using SpireCrowd.Tools.Balance;

// `dotnet run --project tools/Balance [-- --towers 1,4-6 --profiles keen --seed 2 --out balance]`: plays every tower
// headless for each profile ladder and writes the balance report with its charts.
return BalanceApp.Run(args, Console.Out, Console.Error);
