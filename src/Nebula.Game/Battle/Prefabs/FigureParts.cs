using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Nebula.Engine;

namespace Nebula.Game.Battle.Prefabs;

/// <summary>
/// A layered figure as the art generator writes it: one picture per part in a shared frame, the origin pixel that
/// sits on the object's position, the shoot point and the hull box. Frame pixels count from the top-left.
/// </summary>
public sealed class FigureParts
{
    public sealed class Part
    {
        public string name { get; set; } = "";
        public string file { get; set; } = "";
        public int order { get; set; }
        public float[] pivot { get; set; } = Array.Empty<float>();
        public string? blend { get; set; }
        public bool superOnly { get; set; }
        /// <summary>The part's visible box in frame pixels [x, y, w, h] from the top-left; only that much is drawn.</summary>
        public int[]? rect { get; set; }
    }

    /// <summary>A boss shield: its picture (relative to the folder) and where it sits, in frame pixels.</summary>
    public sealed class ShieldSpot
    {
        public string file { get; set; } = "";
        public float[] at { get; set; } = Array.Empty<float>();
    }

    /// <summary>A boss laser: its picture, the port it leaves from (frame pixels) and the way it points.</summary>
    public sealed class LaserSpot
    {
        public string file { get; set; } = "";
        public float[] from { get; set; } = Array.Empty<float>();
        public float[] direction { get; set; } = { -1, 0 };
    }

    public string? name { get; set; }
    public int[] size { get; set; } = { 256, 256 };
    public float pixelsPerUnit { get; set; } = 100;
    public float[] origin { get; set; } = { 128, 128 };
    public float[]? shootPoint { get; set; }
    /// <summary>Bosses: where each volley's shots leave, in order.</summary>
    public float[][]? shootPoints { get; set; }
    public List<ShieldSpot>? shields { get; set; }
    public List<LaserSpot>? lasers { get; set; }
    public float[]? hpBar { get; set; }
    public float[]? collider { get; set; }
    public List<Part> parts { get; set; } = new();

    /// <summary>The folder's own name (the resource path minus the file), for loading the part pictures.</summary>
    [JsonIgnore] public string Folder { get; private set; } = "";

    private static readonly JsonSerializerOptions Options = new() { PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Reads "{folder}/parts.json"; null (logged once) when it is missing or malformed.</summary>
    public static FigureParts? Load(string folder)
    {
        var ctx = GameContext.Current;
        var file = ctx.Resources.FindFile(folder + "/parts.json");
        if (file == null)
        {
            ctx.Log.ErrorOnce("parts:" + folder, $"Figure '{folder}' has no parts.json", "battle");
            return null;
        }
        try
        {
            var p = JsonSerializer.Deserialize<FigureParts>(File.ReadAllText(file), Options);
            if (p == null) return null;
            p.Folder = folder;
            return p;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            ctx.Log.ErrorOnce("parts:" + folder, $"Figure '{folder}' parts.json is malformed: {e.Message}", "battle");
            return null;
        }
    }

    /// <summary>A frame pixel as a local position relative to the origin, in world units (y up).</summary>
    public Vector3 Local(float px, float py) => new((px - origin[0]) / pixelsPerUnit, (origin[1] - py) / pixelsPerUnit, 0);

    public Vector3 Local(float[]? p) => p is { Length: >= 2 } ? Local(p[0], p[1]) : Vector3.Zero;

    /// <summary>The part's picture as a sprite pivoted on the part's own pivot, at the figure's scale.</summary>
    public Sprite? PartSprite(Part part)
    {
        var path = Folder + "/" + Path.GetFileNameWithoutExtension(part.file);
        var tex = Resources.Load<Texture2D>(path);
        if (tex == null) return null;
        var pv = PivotOf(part);
        // The frame is mostly empty around a part: drawing just its box saves the fill of the rest.
        var r = part.rect is { Length: 4 } b && b[0] >= 0 && b[1] >= 0 && b[2] > 0 && b[3] > 0 && b[0] + b[2] <= tex.width && b[1] + b[3] <= tex.height
            ? new RectI(b[0], b[1], b[2], b[3])
            : new RectI(0, 0, tex.width, tex.height);
        // Frame pixels to texture pixels, in case a picture was saved at another size than the frame.
        var kx = tex.width / (float)Math.Max(1, size[0]);
        var ky = tex.height / (float)Math.Max(1, size[1]);
        var pivot = new Vector2((pv.X * kx - r.X) / r.Width, 1f - (pv.Y * ky - r.Y) / r.Height);
        return new Sprite(path, tex, r, pivot, pixelsPerUnit * kx);
    }

    public Vector2 PivotOf(Part part) => part.pivot is { Length: >= 2 } ? new Vector2(part.pivot[0], part.pivot[1]) : new Vector2(origin[0], origin[1]);

    /// <summary>The hull box as a local centre and size in world units.</summary>
    public (Vector2 center, Vector2 size)? Hull()
    {
        if (collider is not { Length: >= 4 }) return null;
        var c = Local(collider[0] + collider[2] / 2, collider[1] + collider[3] / 2);
        return (new Vector2(c.X, c.Y), new Vector2(collider[2], collider[3]) / pixelsPerUnit);
    }
}
