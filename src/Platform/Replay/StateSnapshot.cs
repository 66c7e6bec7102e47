using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace SnackStack.Platform;

/// <summary>
/// One JSON document of the scene on show: every object in scene order (its path, whether it is active,
/// where it stands and how it is turned), every component with its settings and what it shows publicly,
/// and the save's keys. Two snapshots of the same moment of the same game are equal byte for byte, so a
/// bug report's state can be diffed against a replay's. The format is described in docs/state-snapshot.md;
/// fields are only ever added.
/// </summary>
public static class StateSnapshot
{
    public const string Format = "snackstack-state";
    public const int Version = 1;

    private static readonly JsonWriterOptions Options = new() { Indented = true };

    /// <summary>The document for the world as it stands, with the save's keys in key order.</summary>
    public static byte[] Capture(World world, IEnumerable<KeyValuePair<string, object>>? save)
    {
        // Some public properties draw a random number (a random idle point); reading them must not change the game.
        var random = world.Random.State;
        // The interface is laid out as it would be drawn: a window lays it out every frame, a headless run only
        // when something asks, and the snapshot shows the same either way.
        world.Ui().UpdateLayouts();
        try
        {
            return Build(world, save);
        }
        finally
        {
            world.Random.State = random;
        }
    }

    private static byte[] Build(World world, IEnumerable<KeyValuePair<string, object>>? save)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, Options))
        {
            w.WriteStartObject();
            w.WriteString("format", Format);
            w.WriteNumber("version", Version);
            var scene = world.Scenes.ActiveScene;
            w.WriteString("scene", scene?.Name ?? "");
            w.WriteNumber("frame", world.FrameCount);
            w.WriteNumber("gameSeconds", world.TimeExact);
            w.WriteNumber("timeScale", world.TimeScale);
            w.WriteNumber("seed", world.Seed);
            w.WriteStartArray("objects");
            if (scene != null) WriteChildren(w, world, scene.Roots.Select(r => r.Transform).ToList(), "");
            w.WriteEndArray();
            w.WriteStartObject("save");
            if (save != null)
                foreach (var (key, value) in save.OrderBy(p => p.Key, StringComparer.Ordinal))
                {
                    w.WritePropertyName(key);
                    if (value is int i) w.WriteNumberValue(i);
                    else w.WriteStringValue(value?.ToString() ?? "");
                }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>Writes the snapshot to a file; false with the reason when it cannot be written.</summary>
    public static bool TryWrite(string path, World world, IEnumerable<KeyValuePair<string, object>>? save, out string? problem)
    {
        problem = null;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllBytes(path, Capture(world, save));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>The numbered file beside <paramref name="path"/> for the n-th snapshot taken during the run: state-3.json.</summary>
    public static string Numbered(string path, int n)
    {
        string ext = Path.GetExtension(path);
        string stem = path[..^ext.Length];
        return $"{stem}-{n}{ext}";
    }

    /// <summary>An object's path: the names from its root down, a sibling sharing a name counted as [1], [2]…</summary>
    private static void WriteChildren(Utf8JsonWriter w, World world, IReadOnlyList<Transform> children, string prefix)
    {
        var seen = new Dictionary<string, int>();
        foreach (var t in children)
        {
            var go = t.GameObject;
            if (!go.IsAlive) continue;
            int n = seen.TryGetValue(go.Name, out int k) ? k : 0;
            seen[go.Name] = n + 1;
            string path = prefix + (n == 0 ? go.Name : $"{go.Name}[{n}]");
            WriteObject(w, go, path);
            WriteChildren(w, world, t.Children, path + "/");
        }
    }

    private static void WriteObject(Utf8JsonWriter w, GameObject go, string path)
    {
        w.WriteStartObject();
        w.WriteString("path", path);
        w.WriteBoolean("active", go.ActiveSelf);
        w.WriteBoolean("activeInHierarchy", go.ActiveInHierarchy);
        if (go.Tag != "Untagged") w.WriteString("tag", go.Tag);
        SnapshotValues.WriteVector(w, "position", go.Transform.Position);
        SnapshotValues.WriteQuaternion(w, "rotation", go.Transform.Rotation);
        w.WriteStartArray("components");
        foreach (var c in go.Components)
        {
            if (c.Removed) continue;
            w.WriteStartObject();
            w.WriteString("type", c.GetType().Name);
            w.WriteBoolean("enabled", c.Enabled);
            var shape = ComponentShape.Of(c.GetType());
            w.WriteStartObject("settings");
            foreach (var f in shape.Settings) SnapshotValues.WriteMember(w, f.Name, () => f.GetValue(c));
            w.WriteEndObject();
            w.WriteStartObject("state");
            foreach (var p in shape.State) SnapshotValues.WriteMember(w, p.Name, () => p.GetValue(c));
            w.WriteEndObject();
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>What of a component type a snapshot shows: its settings (scene data) and its public properties.</summary>
    private sealed class ComponentShape
    {
        private static readonly Dictionary<Type, ComponentShape> Shapes = new();
        private static readonly Lock Guard = new();

        public required FieldInfo[] Settings { get; init; }
        public required PropertyInfo[] State { get; init; }

        public static ComponentShape Of(Type type)
        {
            lock (Guard)
            {
                if (Shapes.TryGetValue(type, out var known)) return known;
                var settings = new List<FieldInfo>();
                var state = new List<PropertyInfo>();
                // From the component's own type up to the engine's base, so a setting of a base class shows too.
                for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
                {
                    foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                        if (f.GetCustomAttribute<SettingAttribute>() != null) settings.Add(f);
                    foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
                        if (p.GetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0 && SnapshotValues.Shown(p.PropertyType))
                            state.Add(p);
                }
                var shape = new ComponentShape
                {
                    Settings = settings.GroupBy(f => f.Name).Select(g => g.First()).OrderBy(f => f.Name, StringComparer.Ordinal).ToArray(),
                    State = state.GroupBy(p => p.Name).Select(g => g.First()).OrderBy(p => p.Name, StringComparer.Ordinal).ToArray(),
                };
                Shapes[type] = shape;
                return shape;
            }
        }
    }
}
