using Shellstep.Platform.Core;
using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.Storage;

namespace Shellstep.Game.Core;

/// <summary>
/// Makes sure the (empty) save file exists in the data folder. All progress is in the store;
/// the file is only opened or created, never read or written.
/// </summary>
public class FileManager : Behaviour
{
    public string dataPath = "/file.data";

    private string FullPath => Application.persistentDataPath + dataPath;

    public override void Start()
    {
        if (FileSystem.Exists(FullPath)) Load();
        else Save();
    }

    public void Save() => Guarded("create", FileSystem.CreateEmpty);

    public void Load() => Guarded("open", FileSystem.OpenExisting);

    public void Delete() => Guarded("delete", FileSystem.Delete);

    // Every scene load makes a new manager, so the causes already reported live beyond it.
    private static readonly HashSet<string> Reported = new(StringComparer.Ordinal);

    // A save-file problem is logged once per cause and play goes on; the file holds nothing.
    private void Guarded(string what, Action<string> operation)
    {
        var path = FullPath;
        try
        {
            operation(path);
        }
        catch (Exception e)
        {
            var line = $"save file {path}: cannot {what} it ({FileProblem.Describe(e)})";
            lock (Reported)
                if (!Reported.Add(line)) return;
            Debug.LogError(line);
        }
    }
}
