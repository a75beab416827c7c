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
            for (int m = 1; m <= options.Matches && !stop.IsCancellationRequested; m++)
            {
                var match = WaitFor(m, jobs, workers, matches, arrived, stop);
                if (match == null) break;
                foreach (var line in match.Lines) lines.Line(line);
                var result = match.Result ?? Failed(lines, m, workers[(m - 1) % jobs].Process);
                summary.Add(result);
                progress?.Invoke(m);
                if (lines.Error != null) break;
            }
        }
        finally
        {
            foreach (var w in workers)
            {
                try { if (!w.Process.HasExited) w.Process.Kill(entireProcessTree: true); }
                catch (InvalidOperationException) { }
                w.Process.Dispose();
            }
        }
        lines.Flush();
        summary.RecordError = lines.Error;
        summary.Interrupted = stop.IsCancellationRequested;
        summary.Seconds = clock.Elapsed.TotalSeconds;
        return summary;
    }

    private sealed class Worker(Process process)
    {
        public Process Process { get; } = process;
        /// <summary>Its output is read to the end and the process has exited.</summary>
        public volatile bool Finished;
    }

    /// <summary>The lines of one match as a worker wrote them, and its result once its end arrived.</summary>
    private sealed class MatchLines
    {
        public List<string> Lines { get; } = new();
        public SelfPlayResult? Result { get; set; }
        public int FirstMover { get; set; }
        public int ComputerColor { get; set; }
    }

    private static Worker Start(int index, int jobs, IReadOnlyList<string> workerArgs, SelfPlayOptions options,
        Dictionary<int, MatchLines> matches, SemaphoreSlim arrived)
    {
        var start = new ProcessStartInfo { RedirectStandardOutput = true, UseShellExecute = false };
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
        while ((line = process.StandardOutput.ReadLine()) != null)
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
                else if (kind == "end")
                {
                    int? loser = root.GetProperty("loser").ValueKind == JsonValueKind.Number ? root.GetProperty("loser").GetInt32() : null;
                    match.Result = new SelfPlayResult(root.GetProperty("result").GetString()!, loser, root.GetProperty("reason").GetString()!,
                        root.GetProperty("actions").GetInt32(), match.FirstMover, match.ComputerColor);
                }
            }
            if (kind == "end") arrived.Release();
        }
        process.WaitForExit();
        worker.Finished = true;
        arrived.Release();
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

    /// <summary>A match its worker never finished counts as failed, with an end line of its own.</summary>
    private static SelfPlayResult Failed(MatchRecord lines, int m, Process worker)
    {
        var result = new SelfPlayResult("failed", null, $"exception: worker process ended with code {worker.ExitCode}", 0, 0, 0);
        lines.Finish(m, result);
        return result;
    }
}
