using Debug = RagdollCrash.Engine.Logging.Debug;

namespace RagdollCrash.Engine.Prefs;

/// <summary>
/// One store at a time on a folder. The game keeps its coin balance in memory and saves it whole, so two
/// copies of the game on one folder would each overwrite the other's gains; merging cannot fix that,
/// only keeping the second one out can.
/// </summary>
/// <remarks>
/// The lock is an exclusive, non-blocking <c>flock</c> on <c>prefs.lock</c> (what .NET takes for
/// <see cref="FileShare.None"/>), so the system drops it with the process, even a killed one, and it
/// also keeps out a second store of the same process. The file itself is never deleted: deleting a lock
/// file lets a third process lock a new file while the second still holds the old one.
/// </remarks>
internal sealed class FolderLock : IDisposable
{
    public const string FileName = "prefs.lock";
    static readonly TimeSpan RetryEvery = TimeSpan.FromMilliseconds(50);

    readonly FileStream stream;

    FolderLock(FileStream stream) => this.stream = stream;

    /// <summary>
    /// Takes the folder, waiting up to <paramref name="wait"/> while another store holds it; null (logged)
    /// when the lock file cannot be made at all, as in a folder the player may not write to, where
    /// reading still works and every save reports its failure.
    /// </summary>
    /// <exception cref="PreferencesInUseException">Still held by another store after the wait.</exception>
    public static FolderLock? Acquire(string folder, TimeSpan wait)
    {
        var path = Path.Combine(folder, FileName);
        var start = DateTime.UtcNow;
        bool said = false;
        while (true)
        {
            try
            {
                return new FolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            }
            catch (IOException e) when (IsHeldElsewhere(e))
            {
                var waited = DateTime.UtcNow - start;
                if (waited >= wait) throw new PreferencesInUseException(folder, wait);
                if (!said)
                {
                    Debug.LogInformation($"prefs: {folder} is in use by another copy of the game; waiting up to {wait.TotalSeconds:0.#} s for it");
                    said = true;
                }
                Thread.Sleep(RetryEvery);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"prefs: cannot lock {path} ({e.Message}); going on without the lock");
                return null;
            }
        }
    }

    static bool IsHeldElsewhere(IOException e) =>
        OperatingSystem.IsWindows()
            ? (e.HResult & 0xFFFF) is 32 or 33 // sharing or lock violation
            : e.HResult == (OperatingSystem.IsLinux() ? 11 : 35); // EWOULDBLOCK from flock

    public void Dispose() => stream.Dispose();
}
