namespace SpireCrowd.Desktop;

/// <summary>One call of the game into the native host and what the host answered.</summary>
public readonly record struct NativeAnswer(bool ads, int code, string answer);
