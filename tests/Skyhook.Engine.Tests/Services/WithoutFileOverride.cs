using System.Runtime.InteropServices;

namespace Skyhook.Engine.Tests.Services;

/// <summary>
/// Runs code as if file permissions applied to it. Tests often run as root, whom permissions do not
/// stop; on Linux capabilities belong to a thread, so one thread can give up root's file override
/// and meet "permission denied" like a player's account would.
/// </summary>
internal static class WithoutFileOverride
{
    [StructLayout(LayoutKind.Sequential)]
    private struct CapHeader { public uint Version; public int Pid; }

    [StructLayout(LayoutKind.Sequential)]
    private struct CapData { public uint Effective, Permitted, Inheritable; }

    [DllImport("libc", SetLastError = true)]
    private static extern int capget(ref CapHeader header, [In, Out] CapData[] data);

    [DllImport("libc", SetLastError = true)]
    private static extern int capset(ref CapHeader header, [In] CapData[] data);

    private const uint Version3 = 0x20080522;
    // CAP_DAC_OVERRIDE, CAP_DAC_READ_SEARCH, CAP_FOWNER.
    private const uint FileOverrides = (1u << 1) | (1u << 2) | (1u << 3);

    /// <summary>True where permissions can be made to apply (any non-root account, or root on Linux).</summary>
    public static bool Possible => !OperatingSystem.IsWindows() && (Environment.UserName != "root" || OperatingSystem.IsLinux());

    public static void Run(Action action)
    {
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                if (OperatingSystem.IsLinux())
                {
                    var header = new CapHeader { Version = Version3 };
                    var data = new CapData[2];
                    if (capget(ref header, data) != 0) throw new InvalidOperationException("capget failed: " + Marshal.GetLastPInvokeError());
                    data[0].Effective &= ~FileOverrides;
                    if (capset(ref header, data) != 0) throw new InvalidOperationException("capset failed: " + Marshal.GetLastPInvokeError());
                }
                action();
            }
            catch (Exception e) { failure = e; }
        });
        thread.Start();
        thread.Join();
        if (failure != null) throw new AggregateException(failure);
    }
}
