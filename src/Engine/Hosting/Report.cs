/*
 * Collects the state of a run into one indented JSON object and writes it to disk. Write makes
 * sure the folder exists, calls Build for the text and hands the bytes over; Build can also be
 * called alone for the string. Build emits its parts in a fixed order through a forward-only
 * writer, so whatever a later part needs is gathered during an earlier one, and the sections
 * registered by other code come last. The list of those sections is the state kept between calls,
 * and it is reached only under its own lock.
 */
using System.Collections;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace CityDrift.Engine;

/// <summary>The JSON report of a run: scene, time, preferences, analytics, log, objects, bodies and added sections.</summary>
public static class Report
{
    static readonly List<(string name, Func<object?> build)> sections = new();

    /// <summary>Adds (or replaces) a top-level section built when the report is written: dictionaries, lists and plain values.</summary>
    public static void AddSection(string name, Func<object?> build)
    {
        lock (sections)
        {
            // Removing before adding keeps names unique and moves a replaced section to the end:
            // adding a, b, then a again gives the order b, a.
            sections.RemoveAll(s => s.name == name);
            sections.Add((name, build));
        }
    }

    public static void Write(string path)
    {
        // GetFullPath resolves a bare name such as report.json against the current folder, so
        // there is a directory part to create. It is null only for a root path.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Built before the file is opened: a report that fails to build leaves the file as it was.
        OutputFile.WriteAll(path, new UTF8Encoding(false).GetBytes(Build()));
    }

    public static string Build()
    {
        using var ms = new MemoryStream();
        // The inner block disposes the writer before the stream is read; its buffered output would
        // otherwise be missing from the returned text.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("scene", SceneManager.ActiveSceneName);
            w.WriteNumber("sceneIndex", SceneManager.ActiveSceneIndex);
            Num(w, "timeScale", Time.TimeScale);
            w.WriteNumber("frames", Time.FrameCount);
            Num(w, "gameTime", Time.Elapsed);

            w.WriteStartObject("prefs");
            // Ordinal order makes the output independent of the store's own order and of the
            // machine's culture.
            foreach (var (k, v) in Prefs.Store.All.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(k);
                switch (v.Type)
                {
                    case PrefType.Int: w.WriteString("type", "int"); w.WriteNumber("value", (int)v.Int); break;
                    case PrefType.Float: w.WriteString("type", "float"); Num(w, "value", (float)v.Float); break;
                    default: w.WriteString("type", "string"); w.WriteString("value", v.String); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();

            w.WriteStartArray("analytics");
            foreach (var e in Analytics.Sent) w.WriteStringValue(e);
            w.WriteEndArray();

            // The log is written out before objects and sections run their callbacks, so an
            // exception logged by those does not appear in this report.
            var (lines, stamps) = Log.LinesWithStamps();
            w.WriteStartArray("log");
            foreach (var l in lines) w.WriteStringValue(l);
            w.WriteEndArray();
            w.WriteStartArray("logAt");
            foreach (var st in stamps)
            {
                w.WriteStartObject();
                w.WriteNumber("frame", st.Frame);
                Num(w, "time", st.Time);
                Num(w, "gameTime", st.GameTime);
                w.WriteEndObject();
            }
            w.WriteEndArray();

            // Filled during the object walk and written afterwards, since the writer cannot go
            // back and the objects array is still open.
            var bodies = new List<(string path, Vector3 position, Vector3 velocity)>();
            w.WriteStartArray("objects");
            foreach (var root in Runtime.Roots)
                SceneObject.Walk(root, o =>
                {
                    w.WriteStartObject();
                    var path = o.Transform.Path;
                    w.WriteString("path", path);
                    w.WriteBoolean("active", o.ActiveInHierarchy);
                    Vec(w, "position", o.Transform.Position);
                    Vec(w, "rotation", o.Transform.EulerAngles);
                    // Components fill this dictionary, not the writer, so one that throws cannot
                    // leave broken JSON; fields it set before throwing are still written.
                    var fields = new Dictionary<string, object?>();
                    foreach (var c in o.Components)
                    {
                        if (c is IReportable r)
                        {
                            try { r.AddReportFields(fields); }
                            catch (Exception e) { Log.Exception(e, $"Report fields of {c}"); }
                        }
                        if (c is Rigidbody rb && !c.destroyed) bodies.Add((path, rb.Position, rb.Velocity));
                    }
                    foreach (var (k, v) in fields) { w.WritePropertyName(k); Value(w, v); }
                    w.WriteEndObject();
                });
            w.WriteEndArray();

            w.WriteStartArray("bodies");
            foreach (var (path, position, velocity) in bodies)
            {
                w.WriteStartObject();
                w.WriteString("path", path);
                Vec(w, "position", position);
                Vec(w, "velocity", velocity);
                w.WriteEndObject();
            }
            w.WriteEndArray();

            (string name, Func<object?> build)[] added;
            // Copied under the lock and built outside it, so a build function may call AddSection
            // without changing the list being looped over; the change shows in the next report.
            lock (sections) added = sections.ToArray();
            foreach (var (name, build) in added)
            {
                object? value;
                // Built before the property name is written; a section that throws appears as null
                // and the rest still follow.
                try { value = build(); }
                catch (Exception e) { Log.Exception(e, $"Report section {name}"); value = null; }
                w.WritePropertyName(name);
                Value(w, value);
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    static void Num(Utf8JsonWriter w, string name, float v)
    {
        w.WritePropertyName(name);
        Num(w, v);
    }

    static void Num(Utf8JsonWriter w, float v)
    {
        // JSON has no NaN or infinity and the writer throws on them, so they become null.
        if (float.IsFinite(v)) w.WriteNumberValue(v);
        else w.WriteNullValue();
    }

    static void Vec(Utf8JsonWriter w, string name, Vector3 v)
    {
        w.WriteStartArray(name);
        Num(w, v.X); Num(w, v.Y); Num(w, v.Z);
        w.WriteEndArray();
    }

    /// <summary>
    /// Recurses through nested values, so a dictionary holding the list 1, NaN comes out as an
    /// object with the array [1, null]. Case order matters: strings and dictionaries are also
    /// IEnumerable and must be matched before it.
    /// </summary>
    static void Value(Utf8JsonWriter w, object? v)
    {
        switch (v)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case float f: Num(w, f); break;
            case double d: if (double.IsFinite(d)) w.WriteNumberValue(d); else w.WriteNullValue(); break;
            case Vector3 v3: w.WriteStartArray(); Num(w, v3.X); Num(w, v3.Y); Num(w, v3.Z); w.WriteEndArray(); break;
            // Only string keys with object values match; a Dictionary<string, int> falls to the
            // next case and becomes an array of strings like "[a, 1]".
            case IDictionary<string, object?> dict:
                w.WriteStartObject();
                foreach (var (k, x) in dict) { w.WritePropertyName(k); Value(w, x); }
                w.WriteEndObject();
                break;
            case IEnumerable e:
                w.WriteStartArray();
                foreach (var x in e) Value(w, x);
                w.WriteEndArray();
                break;
            // Other types, such as enums and decimals, are written as text, not as numbers.
            default: w.WriteStringValue(v.ToString()); break;
        }
    }
}
