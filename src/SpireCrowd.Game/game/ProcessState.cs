namespace SpireCrowd.Game;

/// <summary>
/// Everything the game keeps for the whole process, in one place: tests and benchmarks start each run from a fresh
/// process state with one call, and a class that gains process-wide state is added here once.
/// </summary>
internal static class ProcessState
{
    internal static void ResetForTests()
    {
        Storage.ResetForTests();
        GameUser.ResetForTests();
        Localization.ResetForTests();
        AudioSystemSimple.ResetForTests();
        BackgroundMusic.ResetForTests();
        utils.ResetForTests();
        NativeHostCall.ResetForTests();
        TarmelAdsInstance.ResetForTests();
        TarmelNativeInstance.ResetForTests();
        Game.ResetForTests();
        InitScript.ResetForTests();
        Enemies.ResetForTests();
        GameOver.ResetForTests();
        WidgetPlacement.ResetForTests();
        WorldContent.ResetForTests();
        HintBook.ResetForTests();
    }
}
