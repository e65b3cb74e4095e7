using System.Numerics;
using Windlark.Engine;

namespace Windlark.WindowBench;

/// <summary>Writes and reads a <see cref="DrawStream"/>, so the bare loop can replay it in a process of its own.</summary>
internal static class DrawStreamFile
{
    private const int Magic = 0x57445331; // "WDS1"

    public static void Write(DrawStream s, string path)
    {
        using var w = new BinaryWriter(File.Create(path));
        w.Write(Magic);
        w.Write(s.Width);
        w.Write(s.Height);
        w.Write(s.Antialiased);
        Write(w, s.LightDirection);
        foreach (var c in new[] { s.LightColor, s.Ambient, s.SkyTop, s.SkyHorizon, s.SkyBottom, s.FogColor }) Write(w, c);
        Write(w, s.Fog);
        w.Write(s.Meshes.Count);
        foreach (var m in s.Meshes)
        {
            w.Write(m.Name);
            Write(w, m.Vertices, Write);
            Write(w, m.Normals, Write);
            Write(w, m.Uv, (w2, v) => { w2.Write(v.X); w2.Write(v.Y); });
            w.Write(m.Colors is not null);
            if (m.Colors is not null) Write(w, m.Colors, Write);
            Write(w, m.Triangles, (w2, i) => w2.Write(i));
        }
        Write(w, s.Texts.ToArray(), (w2, t) => w2.Write(t));
        w.Write(s.Frames.Count);
        foreach (var f in s.Frames)
        {
            w.Write(f.HasCamera);
            Write(w, f.Projection);
            Write(w, f.View);
            Write(w, f.CameraPosition);
            Write(w, f.Meshes.ToArray(), (w2, d) =>
            {
                w2.Write(d.Mesh);
                Write(w2, d.World);
                Write(w2, d.Color);
                w2.Write(d.Lit);
                w2.Write(d.Character);
                w2.Write(d.Value);
                Write(w2, d.Warning);
                Write(w2, d.Emission);
            });
            Write(w, f.Texts.ToArray(), (w2, t) =>
            {
                w2.Write(t.Text);
                w2.Write(t.At.X);
                w2.Write(t.At.Y);
                w2.Write(t.Size);
                w2.Write(t.Spacing);
                Write(w2, t.Color);
            });
        }
    }

    public static DrawStream Read(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        if (r.ReadInt32() != Magic) throw new InvalidDataException($"{path} is not a recorded draw stream.");
        var s = new DrawStream { Width = r.ReadInt32(), Height = r.ReadInt32(), Antialiased = r.ReadBoolean(), LightDirection = V3(r) };
        s.LightColor = C(r);
        s.Ambient = C(r);
        s.SkyTop = C(r);
        s.SkyHorizon = C(r);
        s.SkyBottom = C(r);
        s.FogColor = C(r);
        s.Fog = V3(r);
        int meshes = r.ReadInt32();
        for (int i = 0; i < meshes; i++)
        {
            var m = new Mesh(r.ReadString()) { Vertices = Array(r, V3) };
            m.Normals = Array(r, V3);
            m.Uv = Array(r, x => new Vector2(x.ReadSingle(), x.ReadSingle()));
            if (r.ReadBoolean()) m.Colors = Array(r, C);
            m.Triangles = Array(r, x => x.ReadInt32());
            s.Meshes.Add(m);
        }
        s.Texts.AddRange(Array(r, x => x.ReadString()));
        int frames = r.ReadInt32();
        for (int i = 0; i < frames; i++)
        {
            var f = new DrawStream.Frame { HasCamera = r.ReadBoolean(), Projection = M(r), View = M(r), CameraPosition = V3(r) };
            f.Meshes.AddRange(Array(r, x => new DrawStream.MeshDraw(x.ReadInt32(), M(x), C(x), x.ReadBoolean(), x.ReadBoolean(), x.ReadSingle(), C(x), C(x))));
            f.Texts.AddRange(Array(r, x => new DrawStream.TextDraw(x.ReadInt32(), new Vector2(x.ReadSingle(), x.ReadSingle()), x.ReadSingle(), x.ReadSingle(), C(x))));
            s.Frames.Add(f);
        }
        return s;
    }

    private static void Write<T>(BinaryWriter w, T[] items, Action<BinaryWriter, T> write)
    {
        w.Write(items.Length);
        foreach (var item in items) write(w, item);
    }

    private static T[] Array<T>(BinaryReader r, Func<BinaryReader, T> read)
    {
        var items = new T[r.ReadInt32()];
        for (int i = 0; i < items.Length; i++) items[i] = read(r);
        return items;
    }

    private static void Write(BinaryWriter w, Vector3 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
        w.Write(v.Z);
    }

    private static void Write(BinaryWriter w, Color c)
    {
        w.Write(c.R);
        w.Write(c.G);
        w.Write(c.B);
        w.Write(c.A);
    }

    private static void Write(BinaryWriter w, Matrix4x4 m)
    {
        for (int row = 0; row < 4; row++)
            for (int col = 0; col < 4; col++) w.Write(m[row, col]);
    }

    private static Vector3 V3(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    private static Color C(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    private static Matrix4x4 M(BinaryReader r)
    {
        var m = new Matrix4x4();
        for (int row = 0; row < 4; row++)
            for (int col = 0; col < 4; col++) m[row, col] = r.ReadSingle();
        return m;
    }
}
