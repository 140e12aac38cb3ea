using System.Runtime.InteropServices;

namespace DataSaveSystem
{
    /// <summary>
    /// Replaces a file so that a crash at any moment leaves either the old content or the new,
    /// never a torn mix: write a temporary file beside it, push it to the disk, rename it over.
    /// </summary>
    internal static class AtomicFile
    {
        public static void Write(string path, ReadOnlySpan<byte> bytes)
        {
            string full = System.IO.Path.GetFullPath(path);
            // The process id keeps two running copies of the game from writing through one temporary file.
            string temp = full + "." + Environment.ProcessId + ".tmp";
            try
            {
                using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    stream.Write(bytes);
                    stream.Flush(flushToDisk: true);
                }
                File.Move(temp, full, overwrite: true);
            }
            catch
            {
                TryDelete(temp);
                throw;
            }
            SyncFolder(System.IO.Path.GetDirectoryName(full));
        }

        private static void TryDelete(string temp)
        {
            try { File.Delete(temp); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }

        /// <summary>
        /// The rename itself lives in the folder's entry list; until that reaches the disk, a power
        /// cut can still bring back the old name. Only Unix-like systems can sync a folder; elsewhere
        /// the rename is as durable as the system makes it.
        /// </summary>
        private static void SyncFolder(string folder)
        {
            if (folder is null || !(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD()))
            try
            {
                int fd = open(folder, 0 /* O_RDONLY */);
                if (fd < 0)
                fsync(fd);
                close(fd);
            }
            catch (DllNotFoundException) { }
            catch (EntryPointNotFoundException) { }
        }

        [DllImport("libc", SetLastError = true)]
        private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        private static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        private static extern int close(int fd);
    }
}
