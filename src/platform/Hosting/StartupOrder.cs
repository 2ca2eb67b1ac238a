namespace Shellstep.Platform.Hosting;

/// <summary>
/// The order of a start: work that the first picture (the home screen, or a new player's first
/// frame of play) does not need waits until that picture is drawn, so that it takes no processor
/// time from it: on a busy machine the frame's thread would wait behind the program's own workers.
/// The program says when the picture is there (<see cref="FirstPictureShown"/>); work put off also
/// starts once <see cref="Latest"/> has passed since the first was put off, in case no picture says
/// (a start scene of another kind).
/// </summary>
public static class StartupOrder
{
    /// <summary>How long put-off work waits at most.</summary>
    public static readonly TimeSpan Latest = TimeSpan.FromSeconds(2);

    private static readonly StartGate Gate = new(Latest);

    /// <summary>The first picture has been drawn (or put-off work has waited long enough).</summary>
    public static bool PictureShown => Gate.IsOpen;

    /// <summary>Said once the first picture is drawn: the work put off starts.</summary>
    public static void FirstPictureShown() => Gate.Open();

    /// <summary>Runs <paramref name="work"/> on a pool thread once the first picture is drawn (at once
    /// when it has been). A failure stays with the work (it is its own to report).</summary>
    public static void AfterFirstPicture(Action work) => Gate.Then(work);
}

/// <summary>Work held until the gate opens: when told, or at the latest <c>latest</c> after the first work was held.</summary>
internal sealed class StartGate(TimeSpan latest)
{
    private readonly TaskCompletionSource _open = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int _deadlineSet;

    public bool IsOpen => _open.Task.IsCompleted;

    public void Open() => _open.TrySetResult();

    public void Then(Action work)
    {
        if (Interlocked.Exchange(ref _deadlineSet, 1) == 0)
            _ = Task.Delay(latest).ContinueWith(_ => Open(), TaskScheduler.Default);
        _ = _open.Task.ContinueWith(_ => work(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }
}
