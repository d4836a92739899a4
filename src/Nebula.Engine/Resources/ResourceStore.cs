/*
 * Turns a resource path and a requested type into an object and remembers the answer, misses
 * included. Load normalises the path and asks the cache; LoadUncached then tries registered
 * objects, and after them the loader for the type, with JSON deserialisation for types that have
 * no loader of their own. File loads go through FindFile, which tries the roots in the order they
 * were added. Prefabs come from builders run in a world's template scene, so BindWorld has to be
 * called before a prefab is loaded. WavInfo supplies the length and format of WAV clips.
 */
using System.Buffers.Binary;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Nebula.Engine;

/// <summary>
/// Loads content by the game's resource paths ("ScriptableObjects/Characters/3", "Sprites/BigDraws/3/0",
/// "Prefabs/Chibis/3", "Music/Lobby"). Sources, in order: objects and prefab builders registered in code, then files
/// under the content roots (JSON definitions, PNG pictures, WAV/OGG sounds). A missing path logs one developer error
/// and answers null; it never throws.
/// </summary>
public sealed class ResourceStore
{
    private readonly DevLog _log;
    private readonly List<string> _roots = new();
    /// <summary>
    /// The type is part of the key because one path can serve several: a PNG loads as Texture2D and
    /// as Sprite. A null value records a failed load.
    /// </summary>
    private readonly Dictionary<(Type, string), object?> _cache = new();
    private readonly Dictionary<string, object> _registered = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<GameObject>> _prefabs = new(StringComparer.Ordinal);
    /// <summary>
    /// Searched in the order registered, and the first matching prefix wins, so a nested folder
    /// must be registered before its parent.
    /// </summary>
    private readonly List<(string prefix, Func<string, GameObject?> build)> _prefabFolders = new();
    /// <summary>
    /// Built prefab trees by path. They are kept apart from _cache, so Register, which empties that
    /// one, does not cause prefabs to be built again.
    /// </summary>
    private readonly Dictionary<string, GameObject> _templates = new(StringComparer.Ordinal);
    private Func<World>? _world;

    public ResourceStore(DevLog log, IEnumerable<string>? roots = null)
    {
        _log = log;
        if (roots != null) foreach (var r in roots) AddRoot(r);
    }

    public IReadOnlyList<string> Roots => _roots;

    public void AddRoot(string directory)
    {
        // Made absolute because FindFile compares absolute paths against it.
        var full = Path.GetFullPath(directory);
        if (!_roots.Contains(full)) _roots.Add(full);
    }

    /// <summary>
    /// Takes a function, not a world, so each prefab build asks for the world in use at that
    /// moment.
    /// </summary>
    internal void BindWorld(Func<World> world) => _world = world;

    public static JsonSerializerOptions JsonOptions { get; } = CreateJsonOptions();

    /// <summary>
    /// Gives a new instance per call. Serializer options become read-only once used, so a caller
    /// that needs other settings must change its own copy before using it.
    /// </summary>
    public static JsonSerializerOptions CreateJsonOptions() => new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        Converters = { new JsonStringEnumConverter() },
    };

    // ----- registration -----

    /// <summary>Registers an object made in code under a path (definitions built in code, generated sprites).</summary>
    public void Register(string path, object asset)
    {
        _registered[Normalize(path)] = asset;
        // Load asks the cache first, so an earlier miss or file result for this path, under any
        // type, would hide the new object.
        _cache.Clear();
    }

    /// <summary>Registers a prefab: a builder of an object tree. Loading the path answers a dormant template.</summary>
    public void RegisterPrefab(string path, Func<GameObject> build) => _prefabs[Normalize(path)] = build;

    /// <summary>Registers builders for every path under a folder ("Prefabs/Chibis/" + "3").</summary>
    public void RegisterPrefabFolder(string prefix, Func<string, GameObject?> build) =>
        _prefabFolders.Add((Normalize(prefix).TrimEnd('/') + "/", build));

    // ----- loading -----

    public T? Load<T>(string path) where T : class
    {
        path = Normalize(path);
        var key = (typeof(T), path);
        // A remembered null returns here too, so a missing path is neither searched for nor logged
        // again until the cache is cleared.
        if (_cache.TryGetValue(key, out var cached)) return cached as T;
        T? result = null;
        try
        {
            result = LoadUncached<T>(path);
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidDataException or NotSupportedException or UnauthorizedAccessException)
        {
            _log.ErrorOnce($"bad:{typeof(T).Name}:{path}", $"Resource '{path}' ({typeof(T).Name}) is malformed: {e.Message}");
            // Remembers the failure, so a malformed file is not opened again on each request.
            _cache[key] = null;
            return null;
        }
        if (result == null)
            _log.ErrorOnce($"missing:{typeof(T).Name}:{path}", $"Resource '{path}' ({typeof(T).Name}) not found");
        _cache[key] = result;
        return result;
    }

    /// <summary>True when the path resolves for the type, without logging.</summary>
    public bool Exists<T>(string path) where T : class
    {
        path = Normalize(path);
        // A registered object of another type answers false without a look at the files, just as
        // LoadUncached would give null.
        if (_registered.ContainsKey(path)) return _registered[path] is T;
        // The builder is looked up but not run, so asking creates no objects.
        if (typeof(T) == typeof(GameObject)) return FindPrefabBuilder(path) != null;
        var ext = ExtensionsFor(typeof(T));
        return ext.Any(e => FindFile(path + e) != null);
    }

    /// <summary>All loadable assets of a type directly under a folder, ordered by name (numerically where names are numbers).</summary>
    public List<T> LoadAll<T>(string folder) where T : class
    {
        folder = Normalize(folder).TrimEnd('/');
        // The set merges a name found in several roots, or both registered and on disk, into one
        // entry, and sorts "2" before "10".
        var names = new SortedSet<string>(NaturalComparer.Instance);
        // Takes direct children: for the folder "Sprites", "Sprites/3" gives "3" and
        // "Sprites/UI/3" is passed over.
        foreach (var p in _registered.Keys)
            if (p.StartsWith(folder + "/", StringComparison.Ordinal) && !p[(folder.Length + 1)..].Contains('/')) names.Add(p[(folder.Length + 1)..]);
        foreach (var root in _roots)
        {
            var dir = Path.Combine(root, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (var ext in ExtensionsFor(typeof(T)))
                foreach (var f in Directory.EnumerateFiles(dir, "*" + ext))
                    names.Add(Path.GetFileNameWithoutExtension(f));
        }
        var list = new List<T>();
        foreach (var n in names)
        {
            // Going through Load applies the usual source order and the cache; a name that gives
            // null for this type is left out of the list.
            var a = Load<T>(folder + "/" + n);
            if (a != null) list.Add(a);
        }
        return list;
    }

    /// <summary>The full path of the content file for a resource path and extension, or null.</summary>
    public string? FindFile(string relativeWithExtension)
    {
        foreach (var root in _roots)
        {
            // Resolves any ".." before the prefix test below, which compares plain text. The
            // separator added there stops "/data/content2" from passing as part of
            // "/data/content".
            var full = Path.GetFullPath(Path.Combine(root, relativeWithExtension));
            // Paths come from data: never let one climb out of the content folder.
            if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) continue;
            if (File.Exists(full)) return full;
        }
        return null;
    }

    public void ClearCache()
    {
        // Registrations stay. The next Load reads files and runs prefab builders again, so it
        // answers different objects from those handed out earlier.
        _cache.Clear();
        _templates.Clear();
    }

    private T? LoadUncached<T>(string path) where T : class
    {
        // A registered object ends the search even when its type does not fit: the result is then
        // null and no file is tried.
        if (_registered.TryGetValue(path, out var reg)) return reg as T;

        if (typeof(T) == typeof(GameObject)) return LoadPrefab(path) as T;
        if (typeof(T) == typeof(Texture2D)) return LoadTexture(path) as T;
        if (typeof(T) == typeof(Sprite))
        {
            // Makes its own Texture2D, because the cache sits in Load: loading one path as Sprite
            // and as Texture2D gives two texture objects and raises TextureLoaded twice.
            var tex = LoadTexture(path);
            return tex == null ? null : Sprite.Create(tex, 100f, ReadBorder(path)) as T;
        }
        if (typeof(T) == typeof(AudioClip)) return LoadAudio(path) as T;
        if (typeof(T) == typeof(TextAsset))
        {
            // With both files present, the JSON one wins.
            var f = FindFile(path + ".json") ?? FindFile(path + ".txt");
            return f == null ? null : new TextAsset(Path.GetFileNameWithoutExtension(f), File.ReadAllText(f)) as T;
        }

        // Any other class is taken for a definition stored as JSON.
        var json = FindFile(path + ".json");
        if (json == null) return null;
        using var stream = File.OpenRead(json);
        return JsonSerializer.Deserialize<T>(stream, JsonOptions);
    }

    private GameObject? LoadPrefab(string path)
    {
        // The second test makes a template that no longer counts as true get built again instead
        // of being handed out.
        if (_templates.TryGetValue(path, out var t) && t) return t;
        var build = FindPrefabBuilder(path);
        if (build == null || _world == null) return null;
        var world = _world();
        GameObject? root = null;
        // The builder's result comes back through the captured local, so BuildInto must run the
        // callback before it returns.
        world.BuildInto(world.TemplateScene, () => root = build());
        if (root == null) return null;
        _templates[path] = root;
        return root;
    }

    private Func<GameObject?>? FindPrefabBuilder(string path)
    {
        // An exact path beats a folder. Otherwise the builder receives what follows the prefix:
        // "Prefabs/Chibis/3" under "Prefabs/Chibis/" passes "3".
        if (_prefabs.TryGetValue(path, out var b)) return () => b();
        foreach (var (prefix, build) in _prefabFolders)
            if (path.StartsWith(prefix, StringComparison.Ordinal))
            {
                var rest = path[prefix.Length..];
                return () => build(rest);
            }
        return null;
    }

    /// <summary>Raised for every picture loaded from a file, so a backend can start decoding it off the main thread.</summary>
    public event Action<Texture2D>? TextureLoaded;

    private Texture2D? LoadTexture(string path)
    {
        var file = FindFile(path + ".png");
        if (file == null) return null;
        // Reads the size from the header alone; the pixels are not decoded here, and the texture
        // carries the file path.
        var (w, h) = ReadPngSize(file);
        var tex = new Texture2D(path, w, h, file);
        // Handlers run on the loading thread before Load returns, so slow work in one delays the
        // caller.
        TextureLoaded?.Invoke(tex);
        return tex;
    }

    /// <summary>
    /// Nine-slice borders of a picture: from a "slices.json" in its folder or a folder above it (a map from resource
    /// path to { "border": [left, top, right, bottom] }), or from "name.border.json" beside it ([left, bottom, right, top]).
    /// </summary>
    private System.Numerics.Vector4 ReadBorder(string path)
    {
        // Walks from the picture's folder up to the root, and the nearest table naming the picture
        // wins. "Sprites/UI/box" tries "Sprites/UI/slices.json", "Sprites/slices.json", then
        // "slices.json".
        var dir = path.Contains('/') ? path[..path.LastIndexOf('/')] : "";
        while (true)
        {
            var table = SliceTable(dir.Length == 0 ? "slices.json" : dir + "/slices.json");
            if (table != null && table.TryGetValue(path, out var b)) return b;
            // An empty folder means the root table has just been tried, so this must come after
            // the lookup.
            if (dir.Length == 0) break;
            dir = dir.Contains('/') ? dir[..dir.LastIndexOf('/')] : "";
        }
        var file = FindFile(path + ".border.json");
        if (file == null) return default;
        // These four numbers are already in the order the vector uses. Malformed JSON here throws
        // into Load, which then fails the whole sprite, whereas a malformed slices.json just
        // counts as absent.
        var v = JsonSerializer.Deserialize<float[]>(File.ReadAllText(file));
        return v is { Length: 4 } ? new System.Numerics.Vector4(v[0], v[1], v[2], v[3]) : default;
    }

    private readonly Dictionary<string, Dictionary<string, System.Numerics.Vector4>?> _sliceTables = new(StringComparer.Ordinal);

    private Dictionary<string, System.Numerics.Vector4>? SliceTable(string relative)
    {
        // Null is a valid cached answer (no file, or a malformed one), so the upward walk does not
        // search the disk again for each sprite.
        if (_sliceTables.TryGetValue(relative, out var cached)) return cached;
        Dictionary<string, System.Numerics.Vector4>? table = null;
        var file = FindFile(relative);
        if (file != null)
        {
            try
            {
                table = new Dictionary<string, System.Numerics.Vector4>(StringComparer.Ordinal);
                using var doc = JsonDocument.Parse(File.ReadAllText(file));
                foreach (var entry in doc.RootElement.EnumerateObject())
                {
                    // An entry with no border, or with a count other than four, is skipped. A
                    // border that is not an array throws instead and gives up the table.
                    if (!entry.Value.TryGetProperty("border", out var border) || border.GetArrayLength() != 4) continue;
                    float B(int i) => border[i].GetSingle();
                    // Reorders left, top, right, bottom into left, bottom, right, top: [1, 2, 3,
                    // 4] becomes (1, 4, 3, 2).
                    table[Normalize(entry.Name)] = new System.Numerics.Vector4(B(0), B(3), B(2), B(1));
                }
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
            {
                _log.ErrorOnce("slices:" + relative, $"'{relative}' is malformed: {e.Message}");
                // Discards entries read before the error, so a table is used whole or not at all.
                table = null;
            }
        }
        _sliceTables[relative] = table;
        return table;
    }

    private AudioClip? LoadAudio(string path)
    {
        // A WAV wins over an OGG of the same name, and its header supplies the clip's length,
        // channels and sample rate.
        var wav = FindFile(path + ".wav");
        if (wav != null)
        {
            var info = WavInfo.Read(wav);
            return new AudioClip(Path.GetFileName(path), info.Length, info.Channels, info.SampleRate, wav);
        }
        var ogg = FindFile(path + ".ogg");
        return ogg == null ? null : new AudioClip(Path.GetFileName(path), 0f, 2, 44100, ogg);
    }

    internal static (int w, int h) ReadPngSize(string file)
    {
        // Enough for the 8-byte signature, the first chunk's length and type (IHDR), and the width
        // and height at offsets 16 and 20.
        Span<byte> head = stackalloc byte[24];
        using var fs = File.OpenRead(file);
        if (fs.Read(head) < 24 || head[0] != 0x89 || head[1] != (byte)'P' || head[12] != (byte)'I' || head[13] != (byte)'H')
            throw new InvalidDataException($"{Path.GetFileName(file)} is not a PNG");
        // PNG stores integers with the high byte first: 00 00 07 80 is 1920.
        return (BinaryPrimitives.ReadInt32BigEndian(head[16..]), BinaryPrimitives.ReadInt32BigEndian(head[20..]));
    }

    /// <summary>
    /// Exists and LoadAll rely on this table, so it must match the extensions LoadUncached tries,
    /// or they would disagree with Load.
    /// </summary>
    private static string[] ExtensionsFor(Type t) =>
        t == typeof(Texture2D) || t == typeof(Sprite) ? new[] { ".png" }
        : t == typeof(AudioClip) ? new[] { ".wav", ".ogg" }
        : t == typeof(TextAsset) ? new[] { ".json", ".txt" }
        : new[] { ".json" };

    /// <summary>
    /// Gives one spelling per path for the dictionary keys: " \Music\Lobby" becomes "Music/Lobby".
    /// Spaces go before the leading slash, which would otherwise stay hidden behind them. Letter
    /// case is kept.
    /// </summary>
    private static string Normalize(string path) => path.Replace('\\', '/').Trim().TrimStart('/');

    private sealed class NaturalComparer : IComparer<string>
    {
        public static readonly NaturalComparer Instance = new();
        public int Compare(string? x, string? y)
        {
            // Compares by value when both names are integers, so 9 comes before 10; any other pair
            // is compared by character code.
            if (int.TryParse(x, out var a) && int.TryParse(y, out var b)) return a.CompareTo(b);
            return string.CompareOrdinal(x, y);
        }
    }
}

/// <summary>The header facts of a PCM WAV file.</summary>
public readonly record struct WavInfo(int Channels, int SampleRate, int BitsPerSample, int DataOffset, int DataLength)
{
    /// <summary>
    /// Seconds are data bytes over bytes per second: 44100 Hz, 2 channels and 16 bits make 176400,
    /// so 352800 bytes last 2 s. The checks avoid a division by zero when no format was read.
    /// </summary>
    public float Length => SampleRate <= 0 || Channels <= 0 || BitsPerSample <= 0 ? 0 : DataLength / (float)(SampleRate * Channels * BitsPerSample / 8);

    public static WavInfo Read(string file)
    {
        using var fs = File.OpenRead(file);
        using var r = new BinaryReader(fs);
        if (new string(r.ReadChars(4)) != "RIFF") throw new InvalidDataException("not a RIFF file");
        r.ReadInt32();
        if (new string(r.ReadChars(4)) != "WAVE") throw new InvalidDataException("not a WAVE file");
        int channels = 0, rate = 0, bits = 0;
        // Each chunk starts with a 4-byte id and a 4-byte size, so fewer than 8 remaining bytes
        // end the search. Chunks of other kinds are skipped along with the pad byte after an odd
        // size: 5 moves on by 6.
        while (fs.Position + 8 <= fs.Length)
        {
            var id = new string(r.ReadChars(4));
            var size = r.ReadInt32();
            if (id == "fmt ")
            {
                // The fields must be read in stored order; format tag, byte rate and block align
                // are read just to step over them.
                r.ReadInt16();
                channels = r.ReadInt16();
                rate = r.ReadInt32();
                r.ReadInt32();
                r.ReadInt16();
                bits = r.ReadInt16();
                // The fields above took 16 bytes; this skips any extension, such as 2 bytes when
                // the size is 18.
                fs.Position += size - 16;
            }
            else if (id == "data")
            {
                // A size running past the end of a cut-off file is reduced to the bytes present.
                var len = (int)Math.Min(size, fs.Length - fs.Position);
                // Returns at the first data chunk, so the format chunk must come before it for the
                // figures to be filled in. The position now points at the first sample byte.
                return new WavInfo(channels, rate, bits, (int)fs.Position, len);
            }
            else fs.Position += size + (size & 1);
        }
        throw new InvalidDataException("WAV has no data chunk");
    }
}
