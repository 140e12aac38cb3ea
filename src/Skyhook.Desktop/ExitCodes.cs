/*
 * Gives the run's outcome as a number that scripts can test.
 */
namespace Skyhook.Desktop;

public static class ExitCodes
{
    public const int Ok = 0;
    public const int Failure = 1;
    /// <summary>
    /// Rejected arguments or output paths, caught before anything loads.
    /// </summary>
    public const int Usage = 2;
}
