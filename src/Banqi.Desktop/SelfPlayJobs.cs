using System.Diagnostics;
using System.Text.Json;
using Banqi.SelfPlay;

namespace Banqi.Desktop;

/// <summary>
/// A self-play run over several worker processes, each playing every N-th match on hosts of its
/// own (the engine and the game keep process-wide singletons, so one process runs one match at a
/// time). Workers write their matches' record lines; the run takes them in match order, so the
/// record and the summary are those of a run in one process with the same seed.
/// </summary>
public static class SelfPlayJobs
{
    /// <summary>The hidden option that makes a process a worker: its index and the number of workers, "w/N".</summary>
    public const string WorkerOption = "--worker";

    /// <summary>Why the matches in play were cut short when a worker died.</summary>
    public const string DeadWorker = "stopped: a worker process ended";

    /// <summary>How long workers asked to stop get to record their match in play and end.</summary>
    private static readonly TimeSpan StopGrace = TimeSpan.FromSeconds(20);

    public static SelfPlaySummary Run(SelfPlayOptions options, int jobs, IReadOnlyList<string> workerArgs, TextWriter? record,
        Action<int>? progress, CancellationToken stop)
    {
        var clock = Stopwatch.StartNew();
        var summary = new SelfPlaySummary { Paired = options.Paired };
        var lines = new MatchRecord(record);
        var matches = new Dictionary<int, MatchLines>();
        var arrived = new SemaphoreSlim(0);
        var workers = new List<Worker>();
        try
        {
            for (int w = 0; w < jobs; w++)
                workers.Add(Start(w, jobs, workerArgs, options, matches, arrived));
            int m = 1;
            string? stopped = null;
            for (; m <= options.Matches && !stop.IsCancellationRequested; m++)
            {
                var match = WaitFor(m, jobs, workers, matches, arrived, stop);
                if (match == null) break;
                Take(match, m, lines, summary, workers[(m - 1) % jobs], null);
                // Each match is in the file once it has ended, as in a run on one process.
                lines.Flush();
                progress?.Invoke(m);
                if (lines.Error != null) break;
                // A worker that died leaves its matches unplayed: the run ends here, cleanly.
                if (match.Result == null)
                {
                    stopped = DeadWorker;
                    m++;
                    break;
                }
            }
            if (stop.IsCancellationRequested) stopped = SelfPlayMatch.Interrupted;
            if (m <= options.Matches)
            {
                // Stopped (a signal, a worker gone, or a record that cannot be written): every worker is
                // asked to end its match in play as the run would, and what they send until they end is taken.
                foreach (var w in workers) w.AskToStop();
                WaitForAll(workers, arrived, StopGrace);
                if (stopped != null && lines.Error == null)
                    for (; m <= options.Matches; m++)
                    {
                        MatchLines? match;
                        lock (matches) matches.TryGetValue(m, out match);
                        if (match is not { Lines.Count: > 0 }) continue;
                        Take(match, m, lines, summary, workers[(m - 1) % jobs], stopped);
                    }
            }
        }
        finally
        {
            foreach (var w in workers) w.End();
        }
        lines.Flush();
        summary.RecordError = lines.Error;
        summary.Interrupted = stop.IsCancellationRequested;
        summary.Seconds = clock.Elapsed.TotalSeconds;
        return summary;
    }

    /// <summary>
    /// Writes a match's lines into the record; one its worker never ended is recorded as aborted
    /// when the run was stopping (for the reason given), else as failed (its worker died).
    /// </summary>
    private static void Take(MatchLines match, int m, MatchRecord lines, SelfPlaySummary summary, Worker worker, string? stopping)
    {
        foreach (var line in match.Lines) lines.Line(line);
        var result = match.Result;
        if (result == null)
        {
            result = stopping != null
                ? new SelfPlayResult("aborted", null, stopping, match.Actions, match.FirstMover, match.ComputerColor)
                : new SelfPlayResult("failed", null, $"exception: worker process ended with code {worker.ExitCode}", match.Actions, match.FirstMover, match.ComputerColor);
            // An end line for a match that had no start line would not read back: it is only counted.
            if (match.Lines.Count > 0) lines.Finish(m, result);
        }
        summary.Add(result, m);
    }

    private static void WaitForAll(List<Worker> workers, SemaphoreSlim arrived, TimeSpan grace)
    {
        var until = Stopwatch.StartNew();
        while (workers.Any(w => !w.Finished) && until.Elapsed < grace) arrived.Wait(100);
    }

    private sealed class Worker(Process process)
    {
        public Process Process { get; } = process;
        /// <summary>Its output is read to the end and the process has exited.</summary>
        public volatile bool Finished;
        private bool _asked;

        /// <summary>The exit code once it has ended; -1 while it runs or when it cannot be known.</summary>
        public int ExitCode
        {
            get
            {
                try { return Process.HasExited ? Process.ExitCode : -1; }
                catch (InvalidOperationException) { return -1; }
            }
        }

        /// <summary>Its standard input closes: a worker reads that as its parent's stop (or death) and ends its match as the run would.</summary>
        public void AskToStop()
        {
            if (_asked) return;
            _asked = true;
            try { Process.StandardInput.Close(); }
            catch (Exception ex) when (ex is IOException or InvalidOperationException) { }
        }

        /// <summary>Ends it for good if it still runs (it has no children of its own to stop first).</summary>
        public void End()
        {
            AskToStop();
            try
            {
                if (!Process.HasExited) Process.Kill();
                Process.WaitForExit(5000);
            }
            catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception) { }
            Process.Dispose();
        }
    }

    /// <summary>The lines of one match as a worker wrote them, and its result once its end arrived.</summary>
    private sealed class MatchLines
    {
        public List<string> Lines { get; } = new();
        public SelfPlayResult? Result { get; set; }
        public int Actions { get; set; }
        public int FirstMover { get; set; }
        public int ComputerColor { get; set; }
    }

    private static Worker Start(int index, int jobs, IReadOnlyList<string> workerArgs, SelfPlayOptions options,
        Dictionary<int, MatchLines> matches, SemaphoreSlim arrived)
    {
        // Its standard input stays open while the run wants it: closed (or the parent gone), it ends.
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardInput = true, UseShellExecute = false };
        string self = Environment.ProcessPath ?? "dotnet";
        start.FileName = self;
        // Run through the dotnet host, the worker needs the program's own assembly first.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, typeof(SelfPlayJobs).Assembly.GetName().Name + ".dll"));
        foreach (var a in workerArgs) start.ArgumentList.Add(a);
        start.ArgumentList.Add(WorkerOption);
        start.ArgumentList.Add($"{index}/{jobs}");
        if (options.DataDirectory != null)
        {
            start.ArgumentList.Add("--data-dir");
            start.ArgumentList.Add(Path.Combine(options.DataDirectory, $"worker-{index}"));
        }
        var process = Process.Start(start) ?? throw new InvalidOperationException("A worker process could not be started.");
        var worker = new Worker(process);
        var reader = new Thread(() => Read(worker, matches, arrived)) { IsBackground = true, Name = $"selfplay worker {index}" };
        reader.Start();
        return worker;
    }

    /// <summary>Files each record line under its match; a match's end line completes it.</summary>
    private static void Read(Worker worker, Dictionary<int, MatchLines> matches, SemaphoreSlim arrived)
    {
        var process = worker.Process;
        string? line;
        try
        {
            while ((line = process.StandardOutput.ReadLine()) != null)
            {
                if (!File(line, matches, out bool ended)) break;
                if (ended) arrived.Release();
            }
        }
        catch (IOException) { }
        finally
        {
            try { process.WaitForExit(); }
            catch (InvalidOperationException) { }
            worker.Finished = true;
            arrived.Release(2);
        }
    }

    /// <summary>
    /// Files one line under its match; false for a line that is not a whole record line (the last
    /// words of a worker killed while it wrote): nothing after it is trusted.
    /// </summary>
    private static bool File(string line, Dictionary<int, MatchLines> matches, out bool ended)
    {
        ended = false;
        try
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            int m = root.GetProperty("match").GetInt32();
            string kind = root.GetProperty("event").GetString() ?? "";
            lock (matches)
            {
                if (!matches.TryGetValue(m, out var match)) matches[m] = match = new MatchLines();
                match.Lines.Add(line);
                if (kind == "start")
                {
                    match.FirstMover = root.GetProperty("firstMover").GetInt32();
                    match.ComputerColor = root.GetProperty("computerColor").GetInt32();
                }
                else if (kind == "action")
                {
                    // Under the first turn-over rule the first piece shown decides the colours: the
                    // computer's is the other one when its mover's colour is not the one drawn.
                    if (match.Actions == 0 && root.GetProperty("side").GetInt32() != match.FirstMover)
                    {
                        match.ComputerColor = 1 - match.ComputerColor;
                        match.FirstMover = 1 - match.FirstMover;
                    }
                    match.Actions++;
                }
                else if (kind == "end")
                {
                    int? loser = root.GetProperty("loser").ValueKind == JsonValueKind.Number ? root.GetProperty("loser").GetInt32() : null;
                    match.Result = new SelfPlayResult(root.GetProperty("result").GetString()!, loser, root.GetProperty("reason").GetString()!,
                        root.GetProperty("actions").GetInt32(), match.FirstMover, match.ComputerColor);
                    ended = true;
                }
            }
            return true;
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return false;
        }
    }

    /// <summary>Waits until match m has ended, or its worker has gone without ending it; null when stopped.</summary>
    private static MatchLines? WaitFor(int m, int jobs, List<Worker> workers, Dictionary<int, MatchLines> matches,
        SemaphoreSlim arrived, CancellationToken stop)
    {
        var worker = workers[(m - 1) % jobs];
        while (true)
        {
            lock (matches)
            {
                if (matches.TryGetValue(m, out var match) && match.Result != null) return match;
                if (worker.Finished) return match ?? new MatchLines();
            }
            try { arrived.Wait(200, stop); }
            catch (OperationCanceledException) { return null; }
        }
    }
}
