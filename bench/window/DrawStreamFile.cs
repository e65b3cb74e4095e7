/*
 * Saves a DrawStream to a binary file and loads it back. The layout is the magic number, the
 * window's settings, then meshes, textures, texts and frames, with no field names, so the reading
 * half must take the same fields in the same order and width as the writing half. Lists go through
 * the generic Write and Read, which put a count ahead of the items. A draw call starts with a Tag
 * byte that WriteOp sets and ReadOp switches on.
 */
using System.Numerics;
using Windlark.Engine;
using Windlark.Engine.Raylib;
using static Windlark.WindowBench.DrawStream;
using RlColor = Raylib_cs.Color;

namespace Windlark.WindowBench;

/// <summary>Writes and reads a <see cref="DrawStream"/>, so the bare loop can replay it in a process of its own.</summary>
internal static class DrawStreamFile
{
    /// <summary>
    /// Written little-endian, so the file's first bytes read 2SDW. A change of layout needs a new
    /// value, or older files pass Read's check and are misread.
    /// </summary>
    private const int Magic = 0x57445332; // "WDS2"

    /// <summary>
    /// The values are the file's bytes, given by position from Clear = 0 to Text = 9. Moving or
    /// inserting a member changes what recorded files mean; a new one belongs at the end.
    /// </summary>
    private enum Tag : byte
    {
        Clear,
        Sky,
        Camera,
        Mesh,
        Pass,
        Quads,
        EndCamera,
        Rect,
        Image,
        Text,
    }

    public static void Write(DrawStream s, string path)
    {
        // File.Create replaces an existing file. Disposing the writer flushes the 64 KB buffer, so
        // the file is complete only once this method has returned.
        using var w = new BinaryWriter(new BufferedStream(File.Create(path), 1 << 16));
        w.Write(Magic);
        w.Write(s.Width);
        w.Write(s.Height);
        w.Write(s.Antialiased);
        Write(w, s.Meshes, (w2, m) =>
        {
            w2.Write(m.Name);
            Write(w2, m.Vertices, Write);
            Write(w2, m.Normals, Write);
            Write(w2, m.Uv, Write);
            // The flag tells null from an empty array, which the generic Write could not, as it
            // needs a count.
            w2.Write(m.Colors is not null);
            if (m.Colors is not null) Write(w2, m.Colors, Write);
            Write(w2, m.Triangles, (w3, i) => w3.Write(i));
        });
        Write(w, s.Textures, (w2, t) =>
        {
            w2.Write(t.Width);
            w2.Write(t.Height);
            // No length goes with the pixels: Read works it out as width * height * 4, so the
            // array must hold exactly that, 8192 bytes for 64 by 32, or all that follows shifts.
            w2.Write(t.Pixels);
        });
        Write(w, s.Texts, (w2, t) => w2.Write(t));
        Write(w, s.Frames, (w2, f) => Write(w2, f, WriteOp));
    }

    private static void WriteOp(BinaryWriter w, Op op)
    {
        switch (op)
        {
            case ClearOp o:
                w.Write((byte)Tag.Clear);
                Write(w, o.Color);
                break;
            case SkyOp o:
                w.Write((byte)Tag.Sky);
                Write(w, o.Top);
                Write(w, o.Horizon);
                Write(w, o.Bottom);
                w.Write(o.HorizonY);
                w.Write(o.Band);
                w.Write(o.Width);
                break;
            case CameraOp o:
                w.Write((byte)Tag.Camera);
                Write(w, o.Projection);
                Write(w, o.View);
                var u = o.Uniforms;
                // The order of this array is the file's order, and ReadOp's initializer must
                // follow it.
                foreach (var v in new[] { u.LightDirection, u.LightColor, u.Ambient, u.Sky, u.Ground, u.Camera, u.FogColor, u.Fog }) Write(w, v);
                break;
            case MeshOp o:
                w.Write((byte)Tag.Mesh);
                w.Write(o.Mesh);
                w.Write(o.Texture);
                Write(w, o.World);
                Write(w, o.Uniforms.Color);
                Write(w, o.Uniforms.Warning);
                Write(w, o.Uniforms.Emission);
                w.Write(o.Uniforms.Lit);
                w.Write(o.Uniforms.Character);
                w.Write(o.Uniforms.Value);
                break;
            case PassOp o:
                w.Write((byte)Tag.Pass);
                w.Write((byte)o.Kind);
                w.Write(o.Begin);
                break;
            case QuadsOp o:
                w.Write((byte)Tag.Quads);
                w.Write(o.Additive);
                // A vertex takes 24 bytes: 12 for the position, 4 each for U and V, and 4 for the
                // byte colour.
                Write(w, o.Vertices, (w2, v) =>
                {
                    Write(w2, v.Position);
                    w2.Write(v.U);
                    w2.Write(v.V);
                    Write(w2, v.Color);
                });
                break;
            case EndCameraOp:
                w.Write((byte)Tag.EndCamera);
                break;
            case RectOp o:
                w.Write((byte)Tag.Rect);
                Write(w, o.Position);
                Write(w, o.Size);
                w.Write(o.Roundness);
                w.Write(o.Segments);
                Write(w, o.Color);
                break;
            case ImageOp o:
                w.Write((byte)Tag.Image);
                w.Write(o.Texture);
                Write(w, o.Position);
                Write(w, o.Size);
                Write(w, o.Color);
                break;
            case TextOp o:
                w.Write((byte)Tag.Text);
                w.Write(o.Text);
                Write(w, o.At);
                w.Write(o.Size);
                w.Write(o.Spacing);
                Write(w, o.Color);
                break;
            default:
                // Reached by an Op type without a case; skipping it would leave the count ahead of
                // the list too high.
                throw new InvalidOperationException($"No way to write a {op.GetType().Name}.");
        }
    }

    public static DrawStream Read(string path)
    {
        using var r = new BinaryReader(new BufferedStream(File.OpenRead(path), 1 << 16));
        // Checked before anything else is read, so a wrong file fails here and not on a nonsense
        // count.
        if (r.ReadInt32() != Magic) throw new InvalidDataException($"{path} is not a recorded draw stream.");
        // Initializers run in the order written, so this order must match Write's.
        var s = new DrawStream { Width = r.ReadInt32(), Height = r.ReadInt32(), Antialiased = r.ReadBoolean() };
        s.Meshes.AddRange(Read(r, x => new Mesh(x.ReadString())
        {
            Vertices = Read(x, V3).ToArray(),
            Normals = Read(x, V3).ToArray(),
            Uv = Read(x, V2).ToArray(),
            Colors = x.ReadBoolean() ? Read(x, C).ToArray() : null,
            Triangles = Read(x, y => y.ReadInt32()).ToArray(),
        }));
        s.Textures.AddRange(Read(r, x =>
        {
            int width = x.ReadInt32(), height = x.ReadInt32();
            return new Texture(width, height, x.ReadBytes(width * height * 4));
        }));
        s.Texts.AddRange(Read(r, x => x.ReadString()));
        s.Frames.AddRange(Read(r, x => Read(x, ReadOp)));
        return s;
    }

    /// <summary>
    /// Arguments and initializer members are evaluated left to right, so their order is the file's
    /// order. A byte that is not a Tag casts without error and reaches the last arm, where 10 shows
    /// as the number 10.
    /// </summary>
    private static Op ReadOp(BinaryReader r) => (Tag)r.ReadByte() switch
    {
        Tag.Clear => new ClearOp(C(r)),
        Tag.Sky => new SkyOp(C(r), C(r), C(r), r.ReadInt32(), r.ReadInt32(), r.ReadInt32()),
        Tag.Camera => new CameraOp(M(r), M(r), new WorldUniforms
        {
            LightDirection = V3(r), LightColor = V3(r), Ambient = V3(r), Sky = V3(r), Ground = V3(r), Camera = V3(r), FogColor = V3(r), Fog = V3(r),
        }),
        Tag.Mesh => new MeshOp(r.ReadInt32(), r.ReadInt32(), M(r), new MeshUniforms
        {
            Color = V4(r), Warning = V4(r), Emission = V3(r), Lit = r.ReadSingle(), Character = r.ReadSingle(), Value = r.ReadSingle(),
        }),
        Tag.Pass => new PassOp((PassKind)r.ReadByte(), r.ReadBoolean()),
        Tag.Quads => new QuadsOp(r.ReadBoolean(), Read(r, x => new Vertex(V3(x), x.ReadSingle(), x.ReadSingle(), Rl(x)))),
        Tag.EndCamera => new EndCameraOp(),
        Tag.Rect => new RectOp(V2(r), V2(r), r.ReadSingle(), r.ReadInt32(), Rl(r)),
        Tag.Image => new ImageOp(r.ReadInt32(), V2(r), V2(r), Rl(r)),
        Tag.Text => new TextOp(r.ReadInt32(), V2(r), r.ReadSingle(), r.ReadSingle(), Rl(r)),
        var tag => throw new InvalidDataException($"Unknown draw call {tag} in the recorded stream."),
    };

    private static void Write<T>(BinaryWriter w, IReadOnlyCollection<T> items, Action<BinaryWriter, T> write)
    {
        w.Write(items.Count);
        foreach (var item in items) write(w, item);
    }

    /// <summary>
    /// Calls read exactly count times, so the callback must consume one whole item; a count of zero
    /// gives an empty list.
    /// </summary>
    private static List<T> Read<T>(BinaryReader r, Func<BinaryReader, T> read)
    {
        int count = r.ReadInt32();
        var items = new List<T>(count);
        for (int i = 0; i < count; i++) items.Add(read(r));
        return items;
    }

    private static void Write(BinaryWriter w, Vector2 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
    }

    private static void Write(BinaryWriter w, Vector3 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
        w.Write(v.Z);
    }

    private static void Write(BinaryWriter w, Vector4 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
        w.Write(v.Z);
        w.Write(v.W);
    }

    /// <summary>
    /// Engine colours take four floats, 16 bytes, where an RlColor takes four bytes. The argument's
    /// static type picks the overload, so changing a field's type changes the file.
    /// </summary>
    private static void Write(BinaryWriter w, Color c) => Write(w, new Vector4(c.R, c.G, c.B, c.A));

    private static void Write(BinaryWriter w, RlColor c)
    {
        w.Write(c.R);
        w.Write(c.G);
        w.Write(c.B);
        w.Write(c.A);
    }

    /// <summary>
    /// Goes row by row, 16 floats or 64 bytes; M must loop in the same order, or the matrix comes
    /// back transposed.
    /// </summary>
    private static void Write(BinaryWriter w, Matrix4x4 m)
    {
        for (int row = 0; row < 4; row++)
            for (int col = 0; col < 4; col++) w.Write(m[row, col]);
    }

    // Each reads its fields in order: arguments are evaluated left to right.
    private static Vector2 V2(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle());

    private static Vector3 V3(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    private static Vector4 V4(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    private static Color C(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    /// <summary>
    /// Reads bytes where C reads floats; swapping the two would misplace what follows by 12 bytes.
    /// </summary>
    private static RlColor Rl(BinaryReader r) => new(r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadByte());

    private static Matrix4x4 M(BinaryReader r)
    {
        var m = new Matrix4x4();
        for (int row = 0; row < 4; row++)
            for (int col = 0; col < 4; col++) m[row, col] = r.ReadSingle();
        return m;
    }
}
