/*
 * Names the desktop program's exit codes: zero for success, distinct nonzero values for failures,
 * with 1 left unassigned.
 */
namespace SpireCrowd.Desktop;

public static class ExitCodes
{
    public const int Ok = 0;
    public const int BadArguments = 2;
    public const int NoWindow = 3;
}
