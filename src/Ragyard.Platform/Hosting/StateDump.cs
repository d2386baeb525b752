using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Ragyard.Platform.Os;
using Ragyard.Platform.Scenes;

namespace Ragyard.Platform.Hosting;

/// <summary>
/// Writes the scene's state as JSON: the frame number and every object (path, name, tag, layer, active
/// in hierarchy, world position, world angle, world scale) with, for each game component, its public
/// fields of numbers, booleans, strings and enums. This is how a run is inspected from outside.
/// </summary>
/// <remarks>
/// JSON has no NaN or infinity. A number that is not finite is written as null, and one line of the
/// scene's log names the object and the field, so a dump of a run that went wrong still gets written
/// and says where.
/// </remarks>
public static class StateDump
{
    static readonly Assembly PlatformAssembly = typeof(Component).Assembly;
    static readonly ConcurrentDictionary<Type, FieldInfo[]> plainFields = new();

    public static void Write(Scene scene, string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var stream = File.Create(path);
        Write(scene, stream);
    }

    public static void Write(Scene scene, Stream stream)
    {
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteString("scene", scene.name);
        w.WriteNumber("frame", scene.time.frameCount);
        w.WriteStartArray("objects");
        for (int i = 0; i < scene.rootCount; i++) WriteTree(w, scene.GetRoot(i));
        w.WriteEndArray();
        w.WriteEndObject();
    }

    public static string ToJson(Scene scene)
    {
        using var ms = new MemoryStream();
        Write(scene, ms);
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }

    static void WriteTree(Utf8JsonWriter w, SceneObject o)
    {
        if (o.isDestroyed) return;
        var t = o.transform;
        var p = t.position;
        var s = t.lossyScale;
        float angle = t.eulerAngles.Z;
        var log = o.scene.services.log;
        w.WriteStartObject();
        w.WriteString("path", o.path);
        w.WriteString("name", o.name);
        w.WriteString("tag", o.tag);
        w.WriteNumber("layer", o.layer);
        w.WriteBoolean("active", o.activeInHierarchy);
        WritePair(w, "position", p.X, p.Y, o, log);
        if (float.IsFinite(angle)) w.WriteNumber("angle", angle);
        else WriteNull(w, "angle", Number(angle), o, log);
        WritePair(w, "scale", s.X, s.Y, o, log);
        w.WriteStartObject("components");
        for (int i = 0; i < o.componentCount; i++)
        {
            var c = o.GetComponentAt(i);
            var type = c.GetType();
            if (type.Assembly == PlatformAssembly || c.isDestroyed) continue;
            w.WriteStartObject(type.Name);
            foreach (var f in plainFields.GetOrAdd(type, FindPlainFields))
                WriteValue(w, f.Name, f.GetValue(c), o, type, log);
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.WriteEndObject();
        for (int i = 0; i < t.childCount; i++) WriteTree(w, t.GetChild(i).gameObject);
    }

    static FieldInfo[] FindPlainFields(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => IsPlain(f.FieldType))
            .OrderBy(f => f.MetadataToken)
            .ToArray();

    static bool IsPlain(Type t) =>
        t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal);

    /// <summary>An [x, y] pair; a part that is not finite is written as null and told once for the pair.</summary>
    static void WritePair(Utf8JsonWriter w, string name, float x, float y, SceneObject o, DebugLog log)
    {
        w.WriteStartArray(name);
        if (float.IsFinite(x)) w.WriteNumberValue(x); else w.WriteNullValue();
        if (float.IsFinite(y)) w.WriteNumberValue(y); else w.WriteNullValue();
        w.WriteEndArray();
        if (!float.IsFinite(x) || !float.IsFinite(y)) Tell(log, o, name, $"[{Number(x)}, {Number(y)}]");
    }

    static void WriteNull(Utf8JsonWriter w, string name, string value, SceneObject o, DebugLog log, Type? component = null)
    {
        w.WriteNull(name);
        Tell(log, o, component == null ? name : component.Name + "." + name, value);
    }

    static void Tell(DebugLog log, SceneObject o, string field, string value) =>
        log.Log($"State dump: \"{o.path}\" {field} {value} is not finite; written as null.");

    static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);

    static string Number(double value) => value.ToString(CultureInfo.InvariantCulture);

    static void WriteValue(Utf8JsonWriter w, string name, object? v, SceneObject o, Type component, DebugLog log)
    {
        switch (v)
        {
            case null: w.WriteNull(name); break;
            case bool b: w.WriteBoolean(name, b); break;
            case string s: w.WriteString(name, s); break;
            case Enum e: w.WriteString(name, e.ToString()); break;
            case float f when float.IsFinite(f): w.WriteNumber(name, f); break;
            case double d when double.IsFinite(d): w.WriteNumber(name, d); break;
            case float f: WriteNull(w, name, Number(f), o, log, component); break;
            case double d: WriteNull(w, name, Number(d), o, log, component); break;
            case char ch: w.WriteString(name, ch.ToString()); break;
            case IConvertible c: w.WriteNumber(name, c.ToDecimal(CultureInfo.InvariantCulture)); break;
            default: w.WriteString(name, v.ToString()); break;
        }
    }
}
