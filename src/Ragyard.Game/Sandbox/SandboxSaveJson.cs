/*
 * Turns a SandboxSave into indented UTF-8 JSON and back, keeping no state between calls. Write
 * walks the save from the root down through objects, ragdolls and parts. Read goes the same way
 * over a parsed document: first size, syntax, format mark and version, then the fields, through
 * small helpers that look up one member and check its kind and range. A helper that finds
 * something wrong throws Bad with the path it was handed, and Read turns that into Damaged.
 * Property names stand as literals on both sides, so a field added or renamed in a writer has to
 * change in its reader too.
 */
#pragma warning disable IDE1006
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Ragyard.Game.Sandbox;

/// <summary>Why a save file was not loaded.</summary>
public enum SaveRefusal
{
    /// <summary>
    /// Goes with a loaded save. Read itself answers None, TooLarge, Damaged, Foreign or Newer;
    /// OtherMap and UnknownTemplate come from SandboxSnapshot.Load, which holds an already read
    /// save against the map.
    /// </summary>
    None,
    /// <summary>No file in the slot.</summary>
    Empty,
    /// <summary>Larger than any save can be.</summary>
    TooLarge,
    /// <summary>Not JSON, cut short, or a value missing, of the wrong kind or out of range.</summary>
    Damaged,
    /// <summary>JSON, but not a sandbox save of this game.</summary>
    Foreign,
    /// <summary>A save of a later version than this game reads.</summary>
    Newer,
    /// <summary>Made in another map.</summary>
    OtherMap,
    /// <summary>Names an object the map's palette does not offer (or the player has not unlocked).</summary>
    UnknownTemplate,
}

/// <summary>
/// The save file's JSON: written with every number as it is (floats round-trip exactly), read as
/// untrusted input. Reading checks the whole file, every field's kind and range, before it hands
/// anything back, so a file is taken whole or not at all.
/// </summary>
public static class SandboxSaveJson
{
    /// <summary>No save is larger: a full map of objects is a few hundred kilobytes.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>At most this many objects, ragdoll parts per ragdoll, arrows per object and drawing orders per object.</summary>
    public const int MaxObjects = 2000, MaxParts = 64, MaxArrows = 256, MaxDrawOrders = 64;

    /// <summary>A position, offset or scale never lies farther out than this; a map is a few dozen units wide.</summary>
    public const float MaxCoordinate = 10000f;

    /// <summary>Angles are degrees, and a prop turned round and round may carry many turns.</summary>
    public const float MaxAngle = 10_000_000f;

    /// <summary>No body moves faster (units, or degrees, per second).</summary>
    public const float MaxSpeed = 100000f;

    /// <summary>Names are short.</summary>
    public const int MaxNameLength = 64;

    /// <summary>Health is kept within this, either way.</summary>
    public const int MaxHealth = 1_000_000_000;

    /// <summary>
    /// The ragdoll states ReadRagdoll accepts, compared exactly, upper and lower case included. An
    /// accepted state is later handed to ChangeRagdollByInjection, and a state missing here makes
    /// the whole file Damaged.
    /// </summary>
    static readonly string[] States = ["human", "skeleton", "zombie", "skeletonZombie"];

    // ---- writing ----------------------------------------------------------------------------------

    public static byte[] Write(SandboxSave save)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("format", SandboxSave.Format);
            // The save's own number, not CurrentVersion: a save read from a version 1 file and
            // written again still says 1.
            w.WriteNumber("version", save.version);
            w.WriteString("map", save.map);
            w.WriteStartArray("objects");
            foreach (var o in save.objects) WriteObject(w, o);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        // Read out only after the writer's block has ended, because the writer buffers and its
        // disposal flushes the last bytes; taken earlier, the JSON could be cut short.
        return ms.ToArray();
    }

    /// <summary>
    /// A null lightOn, heldBy or ragdoll is left out rather than written as null. ReadObject goes
    /// by the property's presence, and would refuse an explicit null as the wrong kind.
    /// </summary>
    static void WriteObject(Utf8JsonWriter w, SavedObject o)
    {
        w.WriteStartObject();
        w.WriteString("template", o.template);
        w.WriteString("name", o.name);
        Pair(w, "position", o.position);
        w.WriteNumber("angle", o.angle);
        Pair(w, "scale", o.scale);
        Pair(w, "velocity", o.velocity);
        w.WriteNumber("angularVelocity", o.angularVelocity);
        w.WriteBoolean("frozen", o.frozen);
        w.WriteBoolean("facingRight", o.facingRight);
        w.WriteBoolean("decoration", o.decoration);
        // Keyed by path, with "" as a legal key for the object's own sprite. A path listed twice
        // is written twice and read back twice, and the later order wins when the snapshot applies
        // them in turn.
        w.WriteStartObject("drawOrder");
        foreach (var (path, order) in o.drawOrder) w.WriteNumber(path, order);
        w.WriteEndObject();
        if (o.lightOn is bool on) w.WriteBoolean("lightOn", on);
        if (o.heldBy is { } held)
        {
            w.WriteStartObject("heldBy");
            w.WriteString("ragdoll", held.ragdoll);
            w.WriteString("hand", held.rightHand ? "right" : "left");
            w.WriteEndObject();
        }
        if (o.ragdoll is { } r) WriteRagdoll(w, r);
        w.WriteStartArray("arrows");
        foreach (var a in o.arrows)
        {
            w.WriteStartObject();
            w.WriteString("host", a.host);
            Pair(w, "position", a.position);
            w.WriteNumber("angle", a.angle);
            Pair(w, "scale", a.scale);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// The walk block is written whatever save.version says; the reader takes it from a version 1
    /// file as well.
    /// </summary>
    static void WriteRagdoll(Utf8JsonWriter w, SavedRagdoll r)
    {
        w.WriteStartObject("ragdoll");
        w.WriteString("state", r.state);
        w.WriteBoolean("dead", r.dead);
        w.WriteBoolean("neverDie", r.neverDie);
        w.WriteBoolean("standing", r.standing);
        w.WriteStartObject("walk");
        w.WriteBoolean("walking", r.walking);
        w.WriteBoolean("automatic", r.automaticWalk);
        w.WriteNumber("speed", r.walkSpeed);
        w.WriteEndObject();
        w.WriteStartArray("parts");
        foreach (var p in r.parts)
        {
            w.WriteStartObject();
            w.WriteString("name", p.name);
            Pair(w, "position", p.position);
            w.WriteNumber("angle", p.angle);
            Pair(w, "velocity", p.velocity);
            w.WriteNumber("angularVelocity", p.angularVelocity);
            // Zero is written and only null is left out, so a part at zero health stays distinct
            // from a part that has none.
            if (p.health is int h) w.WriteNumber("health", h);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// Writes the vector as [x, y], the shape Vec expects. Utf8JsonWriter throws on NaN or
    /// infinity, so a vector holding one ends Write with an exception instead of a file.
    /// </summary>
    static void Pair(Utf8JsonWriter w, string name, Vector2 v)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(v.X);
        w.WriteNumberValue(v.Y);
        w.WriteEndArray();
    }

    // ---- reading ----------------------------------------------------------------------------------

    /// <summary>A value in the file is missing, of the wrong kind or out of range; the message says where.</summary>
    sealed class Bad(string message) : Exception(message);

    /// <summary>
    /// Reads a save file's bytes. On success the save and <see cref="SaveRefusal.None"/>; otherwise null,
    /// the reason, and in <paramref name="detail"/> where the file is wrong, for the log.
    /// </summary>
    public static SandboxSave? Read(ReadOnlySpan<byte> bytes, out SaveRefusal refusal, out string detail)
    {
        detail = "";
        // Checked before the bytes are copied and parsed, so an oversized file costs neither.
        // Exactly MaxFileBytes still passes.
        if (bytes.Length > MaxFileBytes)
        {
            refusal = SaveRefusal.TooLarge;
            detail = $"{bytes.Length} bytes, more than {MaxFileBytes}";
            return null;
        }
        JsonDocument doc;
        try
        {
            // Parse keeps hold of its input, which a span cannot allow, hence the copy. The
            // deepest value Write makes is seven levels down (root, objects, object, ragdoll,
            // parts, part, position), well within 16; deeper nesting throws JsonException. So do
            // zero bytes, which therefore count as Damaged, not Empty.
            doc = JsonDocument.Parse(bytes.ToArray(), new JsonDocumentOptions { MaxDepth = 16 });
        }
        catch (JsonException e)
        {
            refusal = SaveRefusal.Damaged;
            detail = "not JSON: " + e.Message;
            return null;
        }
        // Elements can be read only until the document is disposed, so the save takes strings and
        // numbers out of them and keeps no JsonElement.
        using (doc)
        {
            var root = doc.RootElement;
            // Tested by hand rather than with the helpers, whose Bad would report Damaged where
            // Foreign is meant. The root's kind comes first because TryGetProperty throws on
            // anything but an object.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("format", out var format)
                || format.ValueKind != JsonValueKind.String || format.GetString() != SandboxSave.Format)
            {
                refusal = SaveRefusal.Foreign;
                detail = $"no \"format\": \"{SandboxSave.Format}\"";
                return null;
            }
            try
            {
                // Read before the other fields, so that a later version with a different layout is
                // called Newer and not Damaged. With CurrentVersion 2, a file saying 3 is Newer, 0
                // is Damaged, and 1 and 2 go on.
                int version = Int(root, "version", "$", 1, int.MaxValue);
                if (version > SandboxSave.CurrentVersion)
                {
                    refusal = SaveRefusal.Newer;
                    detail = $"version {version}; this game reads up to {SandboxSave.CurrentVersion}";
                    return null;
                }
                var save = new SandboxSave { version = version, map = Name(root, "map", "$") };
                var objects = Array(root, "objects", "$", MaxObjects);
                int i = 0;
                foreach (var o in objects.EnumerateArray())
                {
                    // The path grows on the way down, so a bad value is reported as, for example,
                    // $.objects[3].arrows[0].position[1].
                    save.objects.Add(ReadObject(o, $"$.objects[{i}]", version));
                    i++;
                }
                refusal = SaveRefusal.None;
                return save;
            }
            catch (Bad e)
            {
                // The partly filled save is local to the try block and is dropped here; the caller
                // gets null.
                refusal = SaveRefusal.Damaged;
                detail = e.Message;
                return null;
            }
        }
    }

    /// <summary>
    /// Properties it does not ask for are ignored, not refused. The version is needed only by
    /// ReadRagdoll.
    /// </summary>
    static SavedObject ReadObject(JsonElement e, string at, int version)
    {
        Object(e, at);
        var o = new SavedObject
        {
            template = Name(e, "template", at),
            name = Name(e, "name", at),
            position = Vec(e, "position", at, MaxCoordinate),
            angle = Num(e, "angle", at, MaxAngle),
            scale = Vec(e, "scale", at, MaxCoordinate),
            velocity = Vec(e, "velocity", at, MaxSpeed),
            angularVelocity = Num(e, "angularVelocity", at, MaxSpeed),
            frozen = Bool(e, "frozen", at),
            facingRight = Bool(e, "facingRight", at),
            decoration = Bool(e, "decoration", at),
        };
        var draw = Member(e, "drawOrder", at, JsonValueKind.Object);
        foreach (var p in draw.EnumerateObject())
        {
            // Counted while reading, unlike arrays, whose length is checked up front: 64 entries
            // pass and the 65th is refused.
            if (o.drawOrder.Count >= MaxDrawOrders) throw new Bad($"{at}.drawOrder: more than {MaxDrawOrders} entries");
            if (p.Name.Length > MaxNameLength) throw new Bad($"{at}.drawOrder: a name longer than {MaxNameLength}");
            if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int order) || order < -100000 || order > 100000)
                throw new Bad($"{at}.drawOrder.{p.Name}: not a whole number from -100000 to 100000");
            o.drawOrder.Add((p.Name, order));
        }
        if (e.TryGetProperty("lightOn", out _)) o.lightOn = Bool(e, "lightOn", at);
        if (e.TryGetProperty("heldBy", out var held))
        {
            string h = at + ".heldBy";
            Object(held, h);
            string hand = Name(held, "hand", h);
            if (hand != "right" && hand != "left") throw new Bad($"{h}.hand: \"right\" or \"left\", not \"{hand}\"");
            // Whether that ragdoll exists is not looked at here; SandboxSnapshot's Check searches
            // the save's objects for it.
            o.heldBy = new SavedHold(Name(held, "ragdoll", h), hand == "right");
        }
        if (e.TryGetProperty("ragdoll", out var ragdoll)) o.ragdoll = ReadRagdoll(ragdoll, at + ".ragdoll", version);
        int a = 0;
        foreach (var arrow in Array(e, "arrows", at, MaxArrows).EnumerateArray())
        {
            string aat = $"{at}.arrows[{a++}]";
            Object(arrow, aat);
            // The host may be empty, which means the object itself. A named piece is looked up
            // later, in CheckShapes, once the object has been made.
            o.arrows.Add(new SavedArrow
            {
                host = Name(arrow, "host", aat, allowEmpty: true),
                position = Vec(arrow, "position", aat, MaxCoordinate),
                angle = Num(arrow, "angle", aat, MaxAngle),
                scale = Vec(arrow, "scale", aat, MaxCoordinate),
            });
        }
        return o;
    }

    static SavedRagdoll ReadRagdoll(JsonElement e, string at, int version)
    {
        Object(e, at);
        var r = new SavedRagdoll
        {
            state = Name(e, "state", at),
            dead = Bool(e, "dead", at),
            neverDie = Bool(e, "neverDie", at),
            standing = Bool(e, "standing", at),
        };
        // System.Array is spelled out because plain Array means this class's own method here.
        if (System.Array.IndexOf(States, r.state) < 0) throw new Bad($"{at}.state: one of {string.Join(", ", States)}, not \"{r.state}\"");
        // Walking came with version 2; a file of version 1 has none, and its ragdolls stand still.
        if (version >= 2 || e.TryGetProperty("walk", out _))
        {
            // Version 2 must have the block. Version 1 gets here only if it carries one, as a
            // rewritten old save does; without it the walking fields keep their defaults: false,
            // false and 0.
            var walk = Member(e, "walk", at, JsonValueKind.Object);
            r.walking = Bool(walk, "walking", at + ".walk");
            r.automaticWalk = Bool(walk, "automatic", at + ".walk");
            // The speed runs from 0 to 1, so it passes its own lower bound in place of Num's
            // mirrored one.
            r.walkSpeed = Num(walk, "speed", at + ".walk", 1f, min: 0f);
        }
        int i = 0;
        foreach (var p in Array(e, "parts", at, MaxParts).EnumerateArray())
        {
            string pat = $"{at}.parts[{i++}]";
            Object(p, pat);
            var part = new SavedPart
            {
                name = Name(p, "name", pat),
                position = Vec(p, "position", pat, MaxCoordinate),
                angle = Num(p, "angle", pat, MaxAngle),
                velocity = Vec(p, "velocity", pat, MaxSpeed),
                angularVelocity = Num(p, "angularVelocity", pat, MaxSpeed),
            };
            if (p.TryGetProperty("health", out _)) part.health = Int(p, "health", pat, -MaxHealth, MaxHealth);
            r.parts.Add(part);
        }
        return r;
    }

    /// <summary>
    /// Has to come before any member lookup on an array entry or optional member: TryGetProperty
    /// throws InvalidOperationException on a non-object, which Read's catch for Bad does not take.
    /// </summary>
    static void Object(JsonElement e, string at)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new Bad($"{at}: an object, not {Kind(e)}");
    }

    /// <summary>
    /// A member set to null is present with the kind Null, so it is reported as the wrong kind, not
    /// as missing.
    /// </summary>
    static JsonElement Member(JsonElement e, string name, string at, JsonValueKind kind)
    {
        if (!e.TryGetProperty(name, out var v)) throw new Bad($"{at}.{name}: missing");
        if (v.ValueKind != kind) throw new Bad($"{at}.{name}: {Describe(kind)}, not {Kind(v)}");
        return v;
    }

    static JsonElement Array(JsonElement e, string name, string at, int max)
    {
        var v = Member(e, name, at, JsonValueKind.Array);
        if (v.GetArrayLength() > max) throw new Bad($"{at}.{name}: more than {max} entries");
        return v;
    }

    /// <summary>
    /// Does not go through Member, which compares with a single kind, while JSON true and false are
    /// two.
    /// </summary>
    static bool Bool(JsonElement e, string name, string at)
    {
        if (!e.TryGetProperty(name, out var v)) throw new Bad($"{at}.{name}: missing");
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new Bad($"{at}.{name}: true or false, not {Kind(v)}"),
        };
    }

    static int Int(JsonElement e, string name, string at, int min, int max)
    {
        var v = Member(e, name, at, JsonValueKind.Number);
        // TryGetInt32 fails on a fraction or an overflow, so 1.5 and 3000000000 are refused along
        // with values outside the bounds, which themselves are allowed.
        if (!v.TryGetInt32(out int n) || n < min || n > max)
            throw new Bad($"{at}.{name}: a whole number from {min} to {max}, not {v.GetRawText()}");
        return n;
    }

    static float Num(JsonElement e, string name, string at, float max, float? min = null)
    {
        var v = Member(e, name, at, JsonValueKind.Number);
        // Without a min the range is mirrored: a max of 100000 allows -100000 to 100000.
        float lo = min ?? -max;
        // A number too big for a float, such as 1e999, can come back from TryGetSingle as infinity
        // with success, so the result is checked as well.
        if (!v.TryGetSingle(out float f) || !float.IsFinite(f) || f < lo || f > max)
            throw new Bad($"{at}.{name}: a number from {Show(lo)} to {Show(max)}, not {v.GetRawText()}");
        return f;
    }

    static Vector2 Vec(JsonElement e, string name, string at, float max)
    {
        var v = Member(e, name, at, JsonValueKind.Array);
        // Exactly two entries, so the loop below always sets both x and y.
        if (v.GetArrayLength() != 2) throw new Bad($"{at}.{name}: two numbers [x, y]");
        float x = 0, y = 0;
        int i = 0;
        foreach (var c in v.EnumerateArray())
        {
            if (c.ValueKind != JsonValueKind.Number || !c.TryGetSingle(out float f) || !float.IsFinite(f) || f < -max || f > max)
                throw new Bad($"{at}.{name}[{i}]: a number from {Show(-max)} to {Show(max)}");
            if (i == 0) x = f; else y = f;
            i++;
        }
        return new Vector2(x, y);
    }

    /// <summary>A name: printable, at most <see cref="MaxNameLength"/> characters.</summary>
    static string Name(JsonElement e, string name, string at, bool allowEmpty = false)
    {
        var v = Member(e, name, at, JsonValueKind.String);
        string s = v.GetString() ?? "";
        // Length counts UTF-16 units: 64 pass, 65 do not. Control characters such as a tab or line
        // break are refused even where an empty name is allowed.
        if ((!allowEmpty && s.Length == 0) || s.Length > MaxNameLength || s.Any(char.IsControl))
            throw new Bad($"{at}.{name}: a name of 1 to {MaxNameLength} printable characters");
        return s;
    }

    static string Kind(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        _ => "null",
    };

    /// <summary>
    /// Member is the one caller and passes Object, Array, String or Number, so the last arm stands
    /// for Number; another kind would need its own.
    /// </summary>
    static string Describe(JsonValueKind k) => k switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a text",
        _ => "a number",
    };

    /// <summary>
    /// Invariant, so that bounds in the log read the same under any regional settings.
    /// </summary>
    static string Show(float f) => f.ToString(CultureInfo.InvariantCulture);
}
