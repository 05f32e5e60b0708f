using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Skyhop.Desktop;

/// <summary>
/// Where a drawn frame's time goes, for profiling: when switched on, each stage of the frame waits for the driver
/// to finish what was sent so far and adds the time since the last stage to that stage's total, and the bytes the
/// main thread allocated in it. Off (the default), a stage mark costs one test.
/// </summary>
public static unsafe class DrawStages
{
    static readonly Dictionary<string, double> totals = new();
    static readonly Dictionary<string, long> bytes = new();
    static readonly List<string> order = new();
    static delegate* unmanaged<void> finish;
    static long last;
    static long lastBytes;
    static bool waits;

    /// <summary>True while stages are timed (the driver is made to finish at every mark, so frames get slower).</summary>
    public static bool On { get; private set; }

    /// <summary>Frames counted since timing started.</summary>
    public static int Frames { get; private set; }

    /// <summary>
    /// Starts timing with empty totals; without <paramref name="waitForDriver"/> the marks only count (bytes, and
    /// times that include no wait for the driver), so the frame runs as it does untimed.
    /// </summary>
    public static void Start(bool waitForDriver = true)
    {
        if (finish is null)
        {
            foreach (var name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll" })
                if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glFinish", out var address))
                {
                    finish = (delegate* unmanaged<void>)address;
                    break;
                }
        }
        totals.Clear();
        bytes.Clear();
        order.Clear();
        Frames = 0;
        waits = waitForDriver;
        On = true;
    }

    public static void Stop() => On = false;

    /// <summary>The start of a frame: the time before it belongs to no stage.</summary>
    public static void BeginFrame()
    {
        if (!On) return;
        Frames++;
        Wait();
        last = Stopwatch.GetTimestamp();
        lastBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Ends a stage: what was drawn since the last mark is finished and its time added to <paramref name="stage"/>.</summary>
    public static void Mark(string stage)
    {
        if (!On) return;
        Wait();
        long now = Stopwatch.GetTimestamp();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        if (!totals.ContainsKey(stage)) order.Add(stage);
        totals[stage] = totals.GetValueOrDefault(stage) + Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
        bytes[stage] = bytes.GetValueOrDefault(stage) + allocated - lastBytes;
        last = Stopwatch.GetTimestamp();
        lastBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Each stage's mean milliseconds per frame, in the order the stages first came.</summary>
    public static IEnumerable<(string Stage, double Milliseconds)> Means()
    {
        foreach (var stage in order) yield return (stage, totals[stage] / Math.Max(1, Frames));
    }

    /// <summary>Each stage's bytes allocated on the main thread since timing started, in the order the stages first came.</summary>
    public static IEnumerable<(string Stage, long Bytes)> Bytes()
    {
        foreach (var stage in order) yield return (stage, bytes[stage]);
    }

    static void Wait()
    {
        if (!waits) return;
        Rlgl.DrawRenderBatchActive();
        if (finish is not null) finish();
    }
}
