namespace SpireCrowd.Tools.Balance;

/// <summary>One press of the bot: held from the start of column <see cref="FirstColumn"/> for <see cref="Columns"/> columns, in seconds from the run's start.</summary>
internal sealed record HoldSpan(int FirstColumn, int Columns, double Start, double Length);
