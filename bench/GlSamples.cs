using System.Runtime.InteropServices;

namespace CityDrift.Bench;

/// <summary>
/// Counts the pixels that pass the depth test between <see cref="Begin"/> and <see cref="End"/> (a GL occlusion
/// query on the window's context): how many screens of pixels a frame really shades.
/// </summary>
internal sealed class GlSamples
{
    const uint SamplesPassed = 0x8914, QueryResult = 0x8866;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] delegate void GenQueries(int n, out uint id);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] delegate void BeginQuery(uint target, uint id);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] delegate void EndQuery(uint target);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] delegate void GetQueryObject(uint id, uint name, out ulong value);

    [DllImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB")]
    static extern IntPtr GetProcAddress([MarshalAs(UnmanagedType.LPStr)] string name);

    readonly BeginQuery begin;
    readonly EndQuery end;
    readonly GetQueryObject result;
    readonly uint id;

    GlSamples()
    {
        T Get<T>(string name) where T : Delegate
        {
            var p = GetProcAddress(name);
            if (p == IntPtr.Zero) throw new InvalidOperationException($"no {name} in this GL");
            return Marshal.GetDelegateForFunctionPointer<T>(p);
        }
        Get<GenQueries>("glGenQueries")(1, out id);
        begin = Get<BeginQuery>("glBeginQuery");
        end = Get<EndQuery>("glEndQuery");
        result = Get<GetQueryObject>("glGetQueryObjectui64v");
    }

    /// <summary>A counter on the current GL context, or none where the query is missing.</summary>
    public static GlSamples? TryCreate()
    {
        try { return new GlSamples(); }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException or EntryPointNotFoundException)
        {
            Console.Error.WriteLine($"pixel count skipped: {e.Message}");
            return null;
        }
    }

    public void Begin() => begin(SamplesPassed, id);
    public void End() => end(SamplesPassed);

    /// <summary>The count of the last query; waits for the GL to finish it.</summary>
    public ulong Result()
    {
        result(id, QueryResult, out var n);
        return n;
    }
}
