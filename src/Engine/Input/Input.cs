namespace CityDrift.Engine;

/// <summary>
/// Keyboard state for the frame. The backend reports what the hardware holds; scripts and tests add simulated keys.
/// A key went down this frame if it is held now and was not held in the previous frame.
/// </summary>
public static partial class Input
{
    static readonly HashSet<KeyCode> held = new(), prevHeld = new(), simulated = new(), device = new();

    /// <summary>The keys the backend's device holds; replaced each frame by the backend.</summary>
    internal static IInputDevice? Device { get; set; }

    public static bool GetKey(KeyCode k) => held.Contains(k);
    public static bool GetKeyDown(KeyCode k) => held.Contains(k) && !prevHeld.Contains(k);
    public static bool GetKeyUp(KeyCode k) => !held.Contains(k) && prevHeld.Contains(k);
    public static bool AnyKey => held.Count > 0;

    /// <summary>Holds or releases a key as if pressed on the keyboard (scripts, tests).</summary>
    public static void SimulateKey(KeyCode k, bool down)
    {
        if (down) simulated.Add(k);
        else simulated.Remove(k);
    }

    /// <summary>Start of the frame: take the device's keys and the simulated ones.</summary>
    internal static void BeginFrameKeys()
    {
        prevHeld.Clear();
        prevHeld.UnionWith(held);
        held.Clear();
        held.UnionWith(simulated);
        device.Clear();
        Device?.CollectHeldKeys(device);
        held.UnionWith(device);
    }

    internal static void ResetKeys()
    {
        held.Clear(); prevHeld.Clear(); simulated.Clear(); device.Clear();
    }
}

/// <summary>What a backend's input hardware reports each frame.</summary>
public interface IInputDevice
{
    void CollectHeldKeys(ISet<KeyCode> into);
}

/// <summary>Moves the keyboard state forward at the start of every frame.</summary>
internal sealed class InputSystem : IEngineSystem
{
    public void BeginFrame() => Input.BeginFrameKeys();
    public void Reset() => Input.ResetKeys();
}
