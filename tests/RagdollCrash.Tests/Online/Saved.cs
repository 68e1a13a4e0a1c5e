using RagdollCrash.Engine.Prefs;

namespace RagdollCrash.Tests.Online;

/// <summary>Saved progress written or read outside a running game (the folder lock allows one at a time).</summary>
static class Saved
{
    public static string Folder(params (string Key, object Value)[] values)
    {
        string dir = Directory.CreateTempSubdirectory("rc-online-").FullName;
        Write(dir, values);
        return dir;
    }

    public static void Write(string dir, params (string Key, object Value)[] values)
    {
        using var store = PreferenceStore.Open(dir);
        foreach (var (key, value) in values)
        {
            if (value is int n) store.SetInt(key, n);
            else store.SetString(key, (string)value);
        }
        store.Save();
    }

    public static T Read<T>(string dir, Func<PreferenceStore, T> read)
    {
        using var store = PreferenceStore.Open(dir);
        return read(store);
    }
}
