/*
 * Answers dependency checks after a configured delay. Each check picks its answer when requested,
 * either a test's one-shot answer or the configured one, and a timer later applies it to the task.
 * The lock guards the next answer and the list of pending timers.
 */
namespace Fieldwork.Engine.Services;

/// <summary>The simulated backend's dependency check. Answers with the configured status unless a test sets the
/// next answer.</summary>
public sealed class BackendService
{
    private readonly SimulatedServices _services;
    private readonly object _gate = new();
    private BackendApp? _app;
    /// <summary>
    /// Completes the given task source with a result, a cancellation or an error. The next check
    /// uses it once and clears it.
    /// </summary>
    private Func<TaskCompletionSource<DependencyStatus>, bool>? _nextAnswer;
    private readonly List<PendingCall> _pending = new();

    internal BackendService(SimulatedServices services) => _services = services;

    internal BackendApp App
    {
        get
        {
            lock (_gate) return _app ??= new BackendApp(_services.Config.Backend.ProjectId);
        }
    }

    public int ChecksRequested { get; private set; }
    public int PendingChecks { get { lock (_gate) return _pending.Count; } }

    internal Task<DependencyStatus> CheckDependencies()
    {
        // Asynchronous continuations keep waiting code from running inside the timer callback that
        // completes the task.
        var tcs = new TaskCompletionSource<DependencyStatus>(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_gate)
        {
            ChecksRequested++;
            var answer = _nextAnswer ?? ConfiguredAnswer();
            _nextAnswer = null;
            // Declared before the assignment because the callback captures the variable in order
            // to remove its own timer from the list.
            PendingCall? timer = null;
            timer = _services.Timers.After(_services.Config.Backend.DependencyCheckSeconds, () =>
            {
                lock (_gate) _pending.Remove(timer!);
                answer(tcs);
            });
            _pending.Add(timer);
        }
        return tcs.Task;
    }

    /// <summary>
    /// A missing status means Available. "Cancelled", "Canceled" and "Faulted" end the task without
    /// a result; other text is matched to a status name whatever its case, and unknown text gives
    /// UnavailableOther with a warning.
    /// </summary>
    private Func<TaskCompletionSource<DependencyStatus>, bool> ConfiguredAnswer()
    {
        string s = _services.Config.Backend.DependencyStatus?.Trim() ?? "Available";
        if (s.Equals("Cancelled", StringComparison.OrdinalIgnoreCase) || s.Equals("Canceled", StringComparison.OrdinalIgnoreCase))
            return t => t.TrySetCanceled();
        if (s.Equals("Faulted", StringComparison.OrdinalIgnoreCase))
            return t => t.TrySetException(new InvalidOperationException("the dependency check failed"));
        if (Enum.TryParse<DependencyStatus>(s, true, out var status)) return t => t.TrySetResult(status);
        Debug.LogWarning($"config/services.json: unknown dependency status \"{s}\"; answering {DependencyStatus.UnavailableOther}");
        return t => t.TrySetResult(DependencyStatus.UnavailableOther);
    }

    // ---- test controls: the answer of the next check ----

    public void AnswerNextCheck(DependencyStatus status) { lock (_gate) _nextAnswer = t => t.TrySetResult(status); }
    public void CancelNextCheck() { lock (_gate) _nextAnswer = t => t.TrySetCanceled(); }
    public void FaultNextCheck(Exception? error = null)
    {
        // Created once, outside the lambda, so the task fails with the very exception passed in.
        var e = error ?? new InvalidOperationException("the dependency check failed");
        lock (_gate) _nextAnswer = t => t.TrySetException(e);
    }

    /// <summary>Answers every pending check now instead of after its delay.</summary>
    public void CompletePendingChecks()
    {
        List<PendingCall> timers;
        // Works on a copy, since each timer callback removes itself from the list, and runs the
        // timers after the lock is released.
        lock (_gate) timers = _pending.ToList();
        foreach (var t in timers) _services.Timers.RunNow(t);
    }

    internal void Shutdown()
    {
        // Pending checks stay unanswered: their continuations must not run into the next engine's log.
        lock (_gate) _pending.Clear();
    }
}
