using System.Collections;
using CityDrift.Engine;

namespace CityDrift.Game.Gameplay;

/// <summary>Types a message into a label character by character, with an optional trailing cursor string.</summary>
public sealed class Typing : Behaviour
{
#pragma warning disable CS8981 // the scene data's own name
    public enum options { clear = 0, complete = 1 }
#pragma warning restore CS8981

    /// <summary>The first one to wake; nothing reads it.</summary>
    public static Typing? instance;
    static Typing() => StaticState.Register(() => instance = null, typeof(Typing));

    public Text? text;
    public MeshText? tmpProText;
    public string writer = "";
    public float delayBeforeStart;
    public float timeBtwChars = 0.1f;
    public string leadingChar = "";
    public bool leadingCharBeforeDelay;
    public SceneObject? Continuebtn;
    public bool clearAtStart;
    public options collisionExitOptions;

    protected override void Awake()
    {
        if (!instance.Alive()) instance = this;
        if (text.Alive()) writer = text!.Value;
        // With both labels set the mesh-text label's text wins.
        if (tmpProText.Alive()) writer = tmpProText!.Value;
    }

    protected override void Start()
    {
        if (!clearAtStart) return;
        if (text.Alive()) text!.Value = "";
        if (tmpProText.Alive()) tmpProText!.Value = "";
    }

    protected override void OnEnable() { }

    protected override void OnDisable() => StopAllRoutines();

    /// <summary>Types <see cref="writer"/> again from the start on each label that is set.</summary>
    public void StartTypewriter()
    {
        StopAllRoutines();
        if (text.Alive()) StartRoutine(nameof(TypeWriterText));
        if (tmpProText.Alive())
        {
            tmpProText!.Value = "";
            StartRoutine(nameof(TypeWriterTMP));
        }
    }

    IEnumerator TypeWriterText()
    {
        yield return TypeInto(text!);
        yield return null;
        if (Continuebtn.Alive()) Continuebtn!.SetActive(true);
    }

    IEnumerator TypeWriterTMP()
    {
        yield return TypeInto(tmpProText!);
    }

    IEnumerator TypeInto(Text label)
    {
        string cursor = leadingChar ?? "";
        label.Value = leadingCharBeforeDelay ? cursor : "";
        yield return new WaitSeconds(delayBeforeStart);
        // The message as it stands after the wait; later changes do not touch this run.
        string message = writer ?? "";
        foreach (char c in message)
        {
            if (label.Value.Length > 0) label.Value = DropEnd(label.Value, cursor.Length);
            label.Value += c + cursor;
            yield return new WaitSeconds(timeBtwChars);
        }
        if (cursor.Length > 0 && label.Value.Length >= cursor.Length) label.Value = DropEnd(label.Value, cursor.Length);
    }

    static string DropEnd(string s, int count) => s[..Math.Max(0, s.Length - count)];

    protected override void OnCollisionEnter2D(object collision) => Log.Info("Collision!");

    protected override void OnCollisionExit2D(object collision)
    {
        string shown = collisionExitOptions == options.complete ? writer ?? "" : "";
        if (text.Alive()) text!.Value = shown;
        if (tmpProText.Alive()) tmpProText!.Value = shown;
        // Stopped early: no continue button.
        StopAllRoutines();
    }
}
