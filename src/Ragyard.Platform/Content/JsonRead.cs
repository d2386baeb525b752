/*
 * Checks the kind of a JSON value before reading it, since JsonElement's getters throw on the
 * wrong kind, and reports a misfit to the error sink instead. Vectors and colours read their parts
 * through Float, each under its own indexed path, so an error points at the exact element. The out
 * value is assigned even on failure and may then hold a partial or out-of-range result, so callers
 * must go by the returned bool.
 */
using System.Numerics;
using System.Text.Json;
using Ragyard.Platform.Rendering;

namespace Ragyard.Platform.Content;

/// <summary>
/// Reads the plain values of content (numbers, vectors, colours) from JSON, writing an error that names
/// the expected type when a value does not fit. Each returns false after writing its error.
/// </summary>
internal static class JsonRead
{
    /// <summary>
    /// These phrases complete the sentence "expected ..., got ...".
    /// </summary>
    public const string IntegerWords = "an integer";
    public const string NumberWords = "a number";
    public const string Vector2Words = "[x, y]";
    public const string Vector3Words = "[x, y] or [x, y, z]";
    public const string ColorWords = "a colour ([r, g, b], [r, g, b, a] or \"#RRGGBB[AA]\")";

    /// <summary>
    /// Both bounds are inclusive, and the error names them only when the caller narrowed at least
    /// one.
    /// </summary>
    public static bool Int(JsonElement e, string path, ErrorSink errors, out int value, int min = int.MinValue, int max = int.MaxValue)
    {
        value = 0;
        string what = min == int.MinValue && max == int.MaxValue ? IntegerWords : $"an integer from {min} to {max}";
        if (e.ValueKind != JsonValueKind.Number) { errors.Add(path, JsonText.Expected(what, e)); return false; }
        // Fails for anything not written as a plain 32-bit integer, such as 3.0, 1e3 or
        // 3000000000; the double below sorts those out.
        if (!e.TryGetInt32(out value))
        {
            // "3.0" is still an integer; "2.5" is not.
            if (!e.TryGetDouble(out double d) || !double.IsFinite(d) || Math.Floor(d) != d) { errors.Add(path, JsonText.Expected(what, e)); return false; }
            // Must come before the cast, which is not meaningful outside int. 3000000000 is a
            // whole number, so the message gives the range instead of asking for "an integer".
            if (d < int.MinValue || d > int.MaxValue)
            {
                errors.Add(path, JsonText.Expected($"an integer from {min} to {max}", e));
                return false;
            }
            // Exact, since d is whole and in range: 1e3 becomes 1000.
            value = (int)d;
        }
        if (value < min || value > max) { errors.Add(path, JsonText.Expected(what, e)); return false; }
        return true;
    }

    public static bool Double(JsonElement e, string path, ErrorSink errors, out double value)
    {
        value = 0;
        if (e.ValueKind != JsonValueKind.Number) { errors.Add(path, JsonText.Expected(NumberWords, e)); return false; }
        // A number such as 1e400 can parse to infinity without failing, so success alone is not
        // enough.
        if (!e.TryGetDouble(out value) || !double.IsFinite(value))
        {
            errors.Add(path, JsonText.Expected("a number within the range of a double", e));
            return false;
        }
        return true;
    }

    public static bool Float(JsonElement e, string path, ErrorSink errors, out float value)
    {
        value = 0;
        if (e.ValueKind != JsonValueKind.Number) { errors.Add(path, JsonText.Expected(NumberWords, e)); return false; }
        // Read as a double first, so that 1e39 is seen as too large for a float before the
        // narrowing would make it infinity.
        if (!e.TryGetDouble(out double d) || !double.IsFinite(d) || Math.Abs(d) > float.MaxValue)
        {
            errors.Add(path, JsonText.Expected("a number within the range of a float", e));
            return false;
        }
        // Rounds to the nearest float; a tiny number such as 1e-50 becomes 0 without an error.
        value = (float)d;
        return true;
    }

    public static bool Bool(JsonElement e, string path, ErrorSink errors, out bool value)
    {
        // Also false for a value of the wrong kind; only the return value tells the two apart.
        value = e.ValueKind == JsonValueKind.True;
        if (e.ValueKind is JsonValueKind.True or JsonValueKind.False) return true;
        errors.Add(path, JsonText.Expected("true or false", e));
        return false;
    }

    public static bool String(JsonElement e, string path, ErrorSink errors, out string value)
    {
        value = "";
        // A JSON null is refused here too, which is why GetString below cannot give null.
        if (e.ValueKind != JsonValueKind.String) { errors.Add(path, JsonText.Expected("a string", e)); return false; }
        value = e.GetString()!;
        return true;
    }

    public static bool Vector2(JsonElement e, string path, ErrorSink errors, out Vector2 value)
    {
        value = default;
        // The kind is tested first because GetArrayLength throws on anything but an array.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2) { errors.Add(path, JsonText.Expected(Vector2Words, e)); return false; }
        bool ok = Float(e[0], JsonText.Index(path, 0), errors, out float x);
        // &= rather than && keeps reading after a failure, so two bad components give two errors
        // in one load.
        ok &= Float(e[1], JsonText.Index(path, 1), errors, out float y);
        value = new Vector2(x, y);
        return ok;
    }

    public static bool Vector3(JsonElement e, string path, ErrorSink errors, out Vector3 value)
    {
        value = default;
        // Anything but an array counts as length 0 and fails the next test.
        int n = e.ValueKind == JsonValueKind.Array ? e.GetArrayLength() : 0;
        if (n is not (2 or 3)) { errors.Add(path, JsonText.Expected(Vector3Words, e)); return false; }
        bool ok = Float(e[0], JsonText.Index(path, 0), errors, out float x);
        ok &= Float(e[1], JsonText.Index(path, 1), errors, out float y);
        // Stays 0 when only two numbers are written: [3, 4] reads as (3, 4, 0).
        float z = 0;
        if (n == 3) ok &= Float(e[2], JsonText.Index(path, 2), errors, out z);
        value = new Vector3(x, y, z);
        return ok;
    }

    public static bool Color(JsonElement e, string path, ErrorSink errors, out Color value)
    {
        value = default;
        if (e.ValueKind == JsonValueKind.String)
        {
            // Qualified because plain Color in an expression here means this method.
            if (Rendering.Color.TryParseHex(e.GetString()!, out value)) return true;
            errors.Add(path, JsonText.Expected("a colour \"#RRGGBB\" or \"#RRGGBBAA\"", e));
            return false;
        }
        int n = e.ValueKind == JsonValueKind.Array ? e.GetArrayLength() : 0;
        if (n is not (3 or 4)) { errors.Add(path, JsonText.Expected(ColorWords, e)); return false; }
        Span<float> c = stackalloc float[4];
        // Alpha is opaque unless a fourth number overwrites it: [1, 0.5, 0] reads as (1, 0.5, 0,
        // 1).
        c[3] = 1f;
        bool ok = true;
        for (int i = 0; i < n; i++) ok &= Channel(e[i], JsonText.Index(path, i), errors, out c[i]);
        value = new Color(c[0], c[1], c[2], c[3]);
        return ok;
    }

    /// <summary>
    /// Channels are fractions, both ends included, so [255, 0, 0] is refused at index 0.
    /// </summary>
    static bool Channel(JsonElement e, string path, ErrorSink errors, out float value)
    {
        // Float has already written its error, so a bad channel is reported once.
        if (!Float(e, path, errors, out value)) return false;
        if (value is >= 0f and <= 1f) return true;
        errors.Add(path, JsonText.Expected("a colour channel from 0 to 1", e));
        return false;
    }
}
