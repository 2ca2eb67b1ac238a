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

    public void Save() => Guarded(() => FileSystem.CreateEmpty(FullPath));

    public void Load() => Guarded(() => FileSystem.OpenExisting(FullPath));

    public void Delete() => Guarded(() => FileSystem.Delete(FullPath));

    // A save-file problem is logged and play goes on; it is never shown or retried.
    private static void Guarded(Action operation)
    {
        try
        {
            operation();
        }
        catch (Exception e)
        {
            Debug.LogError(e.Message);
        }
    }
}
