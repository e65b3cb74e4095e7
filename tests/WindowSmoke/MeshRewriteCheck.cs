using System.Numerics;
using Raylib_cs;
using Windlark.Engine.Raylib;
using RL = Raylib_cs.Raylib;
using EngineMesh = Windlark.Engine.Mesh;

namespace Windlark.WindowSmoke;

/// <summary>
/// Draws one mesh through the window backend three times: as made, rewritten in place into the arrays it keeps, and
/// grown into larger ones. Prints the GPU buffer ids and which columns of the picture each shape covered.
/// </summary>
internal static unsafe class MeshRewriteCheck
{
    public const string Option = "--mesh-rewrite";

    private const int Size = 64;

    // Across the picture from left to right, at its quarter and three-quarter heights.
    private static readonly float[] s_columns = [-0.8f, -0.4f, 0f, 0.4f, 0.8f];

    public static int Run()
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.HiddenWindow);
        RL.InitWindow(Size, Size, "mesh rewrite");
        var target = RL.LoadRenderTexture(Size, Size);
        var material = RL.LoadMaterialDefault();
        try
        {
            using var resources = new RaylibResources();
            var mesh = new EngineMesh("Rewritten");
            // Kept arrays with room for two quads, as a line that is redrawn keeps them.
            var vertices = new Vector3[8];
            var normals = new Vector3[8];
            var triangles = new int[12];

            // The left part of the picture.
            Quad(vertices, triangles, 0, -1f, -0.2f, -1f, 1f);
            mesh.SetBuffers(vertices, normals, 4, triangles, 6);
            Report("first", resources, mesh, target, material);

            // Rewritten in place to fill the arrays: the right part, in two quads one above the other.
            Quad(vertices, triangles, 0, 0.2f, 1f, -1f, 0f);
            Quad(vertices, triangles, 1, 0.2f, 1f, 0f, 1f);
            mesh.SetBuffers(vertices, normals, 8, triangles, 12);
            Report("rewritten", resources, mesh, target, material);

            // Beyond the room the first upload made: three bands, in new arrays.
            var more = new Vector3[12];
            var moreTriangles = new int[18];
            Quad(more, moreTriangles, 0, -1f, -0.6f, -1f, 1f);
            Quad(more, moreTriangles, 1, -0.2f, 0.2f, -1f, 1f);
            Quad(more, moreTriangles, 2, 0.6f, 1f, -1f, 1f);
            mesh.SetBuffers(more, new Vector3[12], 12, moreTriangles, 18);
            Report("grown", resources, mesh, target, material);
        }
        finally
        {
            RL.UnloadRenderTexture(target);
            RL.CloseWindow();
        }
        return 0;
    }

    private static void Quad(Vector3[] vertices, int[] triangles, int quad, float x0, float x1, float y0, float y1)
    {
        int v = quad * 4, t = quad * 6;
        vertices[v] = new Vector3(x0, y0, 0);
        vertices[v + 1] = new Vector3(x1, y0, 0);
        vertices[v + 2] = new Vector3(x1, y1, 0);
        vertices[v + 3] = new Vector3(x0, y1, 0);
        int[] order = [0, 1, 2, 0, 2, 3];
        for (int i = 0; i < 6; i++) triangles[t + i] = v + order[i];
    }

    private static void Report(string stage, RaylibResources resources, EngineMesh mesh, RenderTexture2D target, Material material)
    {
        if (!resources.TryGetMesh(mesh, out var uploaded))
        {
            Console.WriteLine($"mesh-{stage}: not drawable");
            return;
        }
        var camera = new Camera3D(new Vector3(0, 0, 10), Vector3.Zero, Vector3.UnitY, 2f, CameraProjection.Orthographic);
        RL.BeginTextureMode(target);
        RL.ClearBackground(Raylib_cs.Color.Black);
        RL.BeginMode3D(camera);
        Rlgl.DisableBackfaceCulling();
        RL.DrawMesh(uploaded, material, Matrix4x4.Identity);
        RL.EndMode3D();
        RL.EndTextureMode();

        var image = RL.LoadImageFromTexture(target.Texture);
        var covered = new System.Text.StringBuilder();
        foreach (int row in new[] { Size / 4, Size * 3 / 4 })
        {
            covered.Append(' ');
            foreach (float x in s_columns)
            {
                var c = RL.GetImageColor(image, (int)((x + 1f) * 0.5f * Size), row);
                covered.Append(c.R > 128 ? '1' : '0');
            }
        }
        RL.UnloadImage(image);
        uint* vbo = uploaded.VboId;
        Console.WriteLine($"mesh-{stage}-ids: {uploaded.VaoId} {vbo[RlMeshIndex.Vertices]} {vbo[RlMeshIndex.Normals]} {vbo[RlMeshIndex.Indices]}");
        Console.WriteLine($"mesh-{stage}-covers:{covered}");
    }

    private static class RlMeshIndex
    {
        public const int Vertices = Raylib_cs.Mesh.VboIdIndexVertices;
        public const int Normals = Raylib_cs.Mesh.VboIdIndexNormals;
        public const int Indices = Raylib_cs.Mesh.VboIdIndexIndices;
    }
}
