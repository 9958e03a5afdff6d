using System.Runtime.InteropServices;

namespace CityDrift.Engine;

/// <summary>
/// GL calls the window library does not offer, looked up on the window's context. Where the lookup fails the
/// caller keeps to what the library offers.
/// </summary>
internal static unsafe partial class RaylibGl
{
    const uint Texture2D = 0x0DE1, ReadFramebuffer = 0x8CA8;

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint GetProcAddress(string name);

    static delegate* unmanaged[Cdecl]<uint, int, int, int, int, int, int, int, void> copyTexSubImage;
    static bool looked;

    /// <summary>
    /// Copies the colour of a render target into a plain texture of the same size; false, with nothing done,
    /// where the call is missing.
    /// </summary>
    public static bool CopyInto(Raylib_cs.Texture2D into, Raylib_cs.RenderTexture2D from, int w, int h)
    {
        if (!looked)
        {
            looked = true;
            try { copyTexSubImage = (delegate* unmanaged[Cdecl]<uint, int, int, int, int, int, int, int, void>)GetProcAddress("glCopyTexSubImage2D"); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }
        if (copyTexSubImage == null) return false;
        Raylib_cs.Rlgl.BindFramebuffer(ReadFramebuffer, from.Id);
        Raylib_cs.Rlgl.EnableTexture(into.Id);
        copyTexSubImage(Texture2D, 0, 0, 0, 0, 0, w, h);
        Raylib_cs.Rlgl.DisableTexture();
        Raylib_cs.Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        return true;
    }
}
