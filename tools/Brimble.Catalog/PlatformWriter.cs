/*
 * Turns a finished PlatformDefinition into indented JSON text, which the caller saves. Json walks
 * the variants and hands each outline to Shape, which calls itself for the parts of a union and
 * the shapes of holes, so nesting can go as deep as the definition does. Fractional numbers pass
 * through Round, directly or by way of Vector and Size, which keeps float noise out of the files.
 * The methods share no state but the writer passed along, and rely on being called at a point
 * where a JSON value may stand.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using Brimble.Engine;
using Brimble.Game;

namespace Brimble.Catalog;

/// <summary>Writes a platform definition as the game reads it, each shape with only the fields its kind uses.</summary>
internal static class PlatformWriter
{
    public static string Json(PlatformDefinition platform)
    {
        using var stream = new MemoryStream();
        // This block must end before the stream is read: the writer buffers its output, and
        // disposing it is what pushes the last of the text into the stream.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("type", platform.type.ToString());
            w.WriteStartArray("prefabVariant");
            foreach (var v in platform.prefabVariant)
            {
                w.WriteStartObject();
                w.WriteString("name", v.name);
                w.WritePropertyName("shape");
                Shape(w, v.shape);
                w.WriteNumber("thickness", Round(v.thickness));
                w.WriteString("groundColor", v.groundColor.ToHex());
                w.WriteStartObject("rim");
                w.WriteNumber("height", Round(v.rim.height));
                w.WriteNumber("width", Round(v.rim.width));
                w.WriteString("color", v.rim.color.ToHex());
                w.WriteEndObject();
                w.WriteStartArray("balls");
                foreach (var b in v.balls) Vector(w, b);
                w.WriteEndArray();
                // Boosters are left out when there are none, whereas balls are written even as an
                // empty array.
                if (v.boosters.Count > 0)
                {
                    w.WriteStartArray("boosters");
                    foreach (var b in v.boosters)
                    {
                        w.WriteStartObject();
                        w.WriteString("kind", b.kind.ToString());
                        w.WritePropertyName("position");
                        Vector(w, b.position);
                        w.WriteEndObject();
                    }
                    w.WriteEndArray();
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    /// <summary>
    /// Writes one complete object. Inside another object the caller must first write the property
    /// name, as Json and the hole loop do; inside the parts array no name is wanted. Utf8JsonWriter
    /// throws if this order is broken.
    /// </summary>
    private static void Shape(Utf8JsonWriter w, PlatformShapeDefinition s)
    {
        w.WriteStartObject();
        w.WriteString("kind", s.kind.ToString());
        // A kind with no case here would be written with just its name and the shared fields after
        // the switch, so a new kind needs its own case for its measurements to reach the file.
        switch (s.kind)
        {
            case PlatformShapeKind.Polygon:
                w.WriteStartArray("points");
                foreach (var p in s.points) Vector(w, p);
                w.WriteEndArray();
                break;
            case PlatformShapeKind.Circle:
                w.WriteNumber("radius", Round(s.radius));
                w.WriteNumber("segments", s.segments);
                break;
            case PlatformShapeKind.RoundedRect:
                Size(w, s);
                w.WriteNumber("radius", Round(s.radius));
                w.WriteNumber("segments", s.segments);
                break;
            case PlatformShapeKind.Ellipse:
            case PlatformShapeKind.Heart:
                Size(w, s);
                w.WriteNumber("segments", s.segments);
                break;
            case PlatformShapeKind.RegularPolygon:
                w.WriteNumber("sides", s.sides);
                w.WriteNumber("radius", Round(s.radius));
                break;
            case PlatformShapeKind.Star:
                w.WriteNumber("sides", s.sides);
                w.WriteNumber("radius", Round(s.radius));
                w.WriteNumber("innerRadius", Round(s.innerRadius));
                break;
            case PlatformShapeKind.Flower:
                w.WriteNumber("sides", s.sides);
                w.WriteNumber("radius", Round(s.radius));
                w.WriteNumber("innerRadius", Round(s.innerRadius));
                w.WriteNumber("segments", s.segments);
                break;
            case PlatformShapeKind.Cross:
                Size(w, s);
                w.WriteNumber("width", Round(s.width));
                break;
            case PlatformShapeKind.Wave:
                Size(w, s);
                w.WriteNumber("amplitude", Round(s.amplitude));
                w.WriteNumber("sides", s.sides);
                w.WriteNumber("segments", s.segments);
                break;
            case PlatformShapeKind.Arc:
                w.WriteNumber("radius", Round(s.radius));
                w.WriteNumber("innerRadius", Round(s.innerRadius));
                w.WriteNumber("sweep", Round(s.sweep));
                w.WriteNumber("segments", s.segments);
                break;
            case PlatformShapeKind.Union:
                w.WriteStartArray("parts");
                // Each part is written in full, with its own corner radius, angle, offset and
                // holes, before those of the union itself.
                foreach (var part in s.parts) Shape(w, part);
                w.WriteEndArray();
                break;
        }
        // The shared fields are written only when they differ from zero or empty, so a reader has
        // to take a missing one as exactly that. The test is on the unrounded value: an angle of
        // 0.0002 passes it and appears as 0.
        if (s.cornerRadius != 0f) w.WriteNumber("cornerRadius", Round(s.cornerRadius));
        if (s.angle != 0f) w.WriteNumber("angle", Round(s.angle));
        if (s.offset != Vector2.Zero)
        {
            w.WritePropertyName("offset");
            Vector(w, s.offset);
        }
        if (s.holes.Count > 0)
        {
            w.WriteStartArray("holes");
            foreach (var h in s.holes)
            {
                w.WriteStartObject();
                w.WritePropertyName("shape");
                Shape(w, h.shape);
                w.WriteBoolean("open", h.open);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    private static void Size(Utf8JsonWriter w, PlatformShapeDefinition s)
    {
        w.WritePropertyName("size");
        Vector(w, s.size);
    }

    private static void Vector(Utf8JsonWriter w, Vector2 v)
    {
        w.WriteStartArray();
        w.WriteNumberValue(Round(v.X));
        w.WriteNumberValue(Round(v.Y));
        w.WriteEndArray();
    }

    /// <summary>Three decimals, written as they read.</summary>
    public static double Round(float v)
    {
        // Rounding happens in double because the nearest double to a short decimal prints short:
        // 5.4f widens to about 5.4000001 and comes back as 5.4. Exact halves go to the even digit,
        // so 0.0625 becomes 0.062. NaN and infinity pass through unchanged, and the JSON writer
        // then throws on them.
        double r = Math.Round((double)v, 3);
        // Replaces negative zero, which would print as -0: a coordinate of -0.0004 rounds to it,
        // compares equal to 0 and leaves as plain 0.
        return r == 0 ? 0 : r;
    }
}
