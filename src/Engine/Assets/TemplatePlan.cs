/*
 * Turns a template's JSON file into a SceneObject tree in two stages that share one tree of
 * NodePlan and ComponentPlan entries. In Prepare, a Reader shapes the whole tree, then converts
 * each JSON field into a ValuePlan for the type of the member it sets; a problem found there comes
 * back as Error. Build creates the objects and components, notes each in its entry's Built, and
 * then calls Make on the value plans to set the members. A '#' reference therefore resolves to a
 * plan entry while reading and to a live object only in that last pass.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Glimtide.Engine.Graphics;
using Glimtide.Engine.Net;
using Glimtide.Engine.Storage;

namespace Glimtide.Engine.Assets;

/// <summary>
/// A template file checked and turned into a recipe on the worker: every type, field, value,
/// picture and reference is settled there, so building on the main thread cannot fail half-way.
/// </summary>
internal sealed class TemplatePlan
{
    /// <summary>
    /// Null exactly when Error is set: Prepare passes a root with no error, and Fail an error with
    /// no root. Build relies on this, so call it only when Error is null.
    /// </summary>
    private readonly NodePlan? root;

    private TemplatePlan(NodePlan? root, string? error)
    {
        this.root = root;
        Error = error;
    }

    public string? Error { get; }

    public static TemplatePlan Prepare(AssetLoader loader, string key, string file)
    {
        try
        {
            var info = new FileInfo(file);
            // Existence comes first because FileInfo.Length throws for a missing file. The size is
            // checked before the read, so an oversized file is refused without being loaded.
            if (!info.Exists) return Fail($"there is no asset file '{key}' under {loader.ContentRoot}");
            if (info.Length > AssetLoader.MaxFileBytes) return Fail($"the file is {info.Length} bytes, over the limit of {AssetLoader.MaxFileBytes}");
            AssetNode node;
            try { node = AssetFile.Parse(File.ReadAllBytes(file)); }
            catch (JsonException e) { return Fail($"the file is not a valid template: {e.Message}"); }

            // The folder part of the key becomes the base for picture paths: "ui/menu/start" gives
            // "ui/menu", and "start", with no slash, gives an empty folder.
            int slash = key.LastIndexOf('/');
            var reader = new Reader(loader, slash < 0 ? "" : key[..slash]);
            var plan = reader.Read(node);
            return new TemplatePlan(plan, null);
        }
        catch (AssetFormatException e) { return Fail(e.Message); }
        catch (IOException e) { return Fail($"the file could not be read: {e.Message}"); }
        catch (UnauthorizedAccessException e) { return Fail($"the file could not be read: {e.Message}"); }
        catch (Exception e) { return Fail($"the file could not be read: {e.GetType().Name}: {e.Message}"); }
    }

    private static TemplatePlan Fail(string error) => new(null, error);

    /// <summary>Main thread: objects and components first, then every field, so references find their targets.</summary>
    public SceneObject Build()
    {
        var template = BuildObject(root!, null);
        // Runs only after the whole tree exists. Setting fields inside BuildObject would give null
        // to a reference whose target comes later in the tree.
        SetFields(root!);
        return template;
    }

    private static SceneObject BuildObject(NodePlan p, SceneObject? parent)
    {
        var n = p.Node;
        var o = parent == null ? SceneObject.CreateTemplate(n.Name) : new SceneObject(n.Name, parent);
        o.AnchorMin = n.AnchorMin;
        o.AnchorMax = n.AnchorMax;
        o.Pivot = n.Pivot;
        o.AnchoredPosition = n.AnchoredPosition;
        o.SizeDelta = n.SizeDelta;
        o.LocalScale = n.Scale;
        o.LocalRotation = n.Rotation;
        o.SetActive(n.Active);
        p.Built = o;
        foreach (var c in p.Components)
        {
            var component = c.Type.Create();
            component.Enabled = c.Enabled;
            o.AttachComponent(component);
            c.Built = component;
        }
        foreach (var child in p.Children) BuildObject(child, o);
        return o;
    }

    private static void SetFields(NodePlan p)
    {
        foreach (var c in p.Components)
            foreach (var (member, value) in c.Fields)
            {
                // Fill stores only a FieldInfo or a PropertyInfo, which makes the cast in the else
                // branch valid. Members are set in the order Fill added them, a parent's before
                // its children's.
                if (member is FieldInfo field) field.SetValue(c.Built, value.Make());
                else ((PropertyInfo)member).SetValue(c.Built, value.Make());
            }
        foreach (var child in p.Children) SetFields(child);
    }

    // ---- the recipe ----

    private sealed class NodePlan(AssetNode node, string path)
    {
        public AssetNode Node { get; } = node;
        public string Path { get; } = path;
        public List<ComponentPlan> Components { get; } = new();
        public List<NodePlan> Children { get; } = new();
        /// <summary>
        /// Null until BuildObject reaches this node. A second Build overwrites it, so references
        /// always lead into the tree built last.
        /// </summary>
        public SceneObject? Built { get; set; }
    }

    private sealed class ComponentPlan(ComponentType type, bool enabled, AssetComponent source)
    {
        public ComponentType Type { get; } = type;
        public bool Enabled { get; } = enabled;
        public AssetComponent Source { get; } = source;
        /// <summary>Public fields, or public settable properties (a graphic's drawn state marks the picture changed).</summary>
        public List<(MemberInfo Member, ValuePlan Value)> Fields { get; } = new();
        public Component? Built { get; set; }
    }

    private abstract class ValuePlan
    {
        public abstract object? Make();
    }

    /// <summary>
    /// Make hands out the one value settled while reading, so a sprite or a plain data object is
    /// the same instance each time Build runs.
    /// </summary>
    private sealed class Constant(object? value) : ValuePlan
    {
        public override object? Make() => value;
    }

    /// <summary>
    /// Holds the plan entry because no object exists yet while reading; Built is looked up only
    /// when Make runs.
    /// </summary>
    private sealed class ObjectRef(NodePlan target) : ValuePlan
    {
        public override object? Make() => target.Built;
    }

    private sealed class ComponentRef(ComponentPlan target) : ValuePlan
    {
        public override object? Make() => target.Built;
    }

    // A field type here is an array or a List<T> (ElementType accepts nothing else), and List<T>'s
    // constructors are kept by the dependency on Make.
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "Only List<T> is created here; its constructors are kept.")]
    [UnconditionalSuppressMessage("Trimming", "IL2077", Justification = "Only List<T> is created here; its constructors are kept.")]
    private sealed class Many(Type fieldType, Type elementType, ValuePlan[] items) : ValuePlan
    {
        [DynamicDependency(DynamicallyAccessedMemberTypes.PublicConstructors, typeof(List<>))]
        public override object? Make()
        {
            // Each call fills a new container, so two builds do not share an array or list. The
            // items were converted for elementType, so the untyped Array and IList calls receive
            // fitting values.
            if (fieldType.IsArray)
            {
                var array = Array.CreateInstance(elementType, items.Length);
                for (int i = 0; i < items.Length; i++) array.SetValue(items[i].Make(), i);
                return array;
            }
            var list = (IList)Activator.CreateInstance(fieldType)!;
            foreach (var item in items) list.Add(item.Make());
            return list;
        }
    }

    // ---- reading, on the worker ----

    private sealed class Reader(AssetLoader loader, string folder)
    {
        /// <summary>
        /// Sprites loaded for this template, keyed by the path text after '@', so fields that name
        /// the same path share one sprite and one file read.
        /// </summary>
        private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);
        private NodePlan root = null!;

        public NodePlan Read(AssetNode node)
        {
            // Shape must finish before Fill starts: a '#' path is searched from root and may name
            // an object or component that comes later in the file.
            root = Shape(node, null);
            Fill(root);
            return root;
        }

        private NodePlan Shape(AssetNode node, NodePlan? parent)
        {
            if (string.IsNullOrEmpty(node.Name)) throw new AssetFormatException($"an object under '{parent?.Path ?? "(root)"}' has no name");
            // Path serves error messages and starts with the root's name, such as "Menu/Panel/Ok".
            // A '#' reference leaves that name out and would be "#Panel/Ok".
            var p = new NodePlan(node, parent == null ? node.Name : parent.Path + "/" + node.Name);
            foreach (var c in node.Components)
            {
                if (!loader.TryGetComponentType(c.Type, out var type))
                    throw new AssetFormatException($"object '{p.Path}': unknown component type '{c.Type}'");
                p.Components.Add(new ComponentPlan(type, c.Enabled, c));
            }
            foreach (var child in node.Children) p.Children.Add(Shape(child, p));
            return p;
        }

        private void Fill(NodePlan p)
        {
            foreach (var c in p.Components)
            {
                var type = c.Type.Type;
                foreach (var (name, value) in c.Source.Fields)
                {
                    var where = $"object '{p.Path}', component {c.Source.Type}, field '{name}'";
                    // Fields are tried before properties. Both lookups are case-sensitive and also
                    // find inherited public members.
                    var field = type.GetField(name, BindingFlags.Public | BindingFlags.Instance);
                    if (field != null)
                    {
                        if (field.IsInitOnly) throw new AssetFormatException($"{where}: the field is read-only");
                        c.Fields.Add((field, Convert(value, field.FieldType, where)));
                        continue;
                    }
                    var property = type.GetProperty(name, BindingFlags.Public | BindingFlags.Instance);
                    if (property == null) throw new AssetFormatException($"{where}: {type.Name} has no public field of that name");
                    // An indexer is refused along with a missing or non-public setter, since
                    // SetFields passes SetValue just the object and the value.
                    if (property.SetMethod is not { IsPublic: true } || property.GetIndexParameters().Length > 0)
                        throw new AssetFormatException($"{where}: the field is read-only");
                    c.Fields.Add((property, Convert(value, property.PropertyType, where)));
                }
            }
            foreach (var child in p.Children) Fill(child);
        }

        /// <summary>
        /// Tries each rule in turn, matching the member's type together with the JSON kind. A
        /// number that does not fit, such as 1.5 or 3000000000 for an int, matches nothing further
        /// down and ends at the final throw.
        /// </summary>
        private ValuePlan Convert(JsonElement v, Type t, string where)
        {
            if (t == typeof(bool) && v.ValueKind is JsonValueKind.True or JsonValueKind.False) return new Constant(v.GetBoolean());
            if (t == typeof(int) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i)) return new Constant(i);
            if (t == typeof(long) && v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var l)) return new Constant(l);
            // The check is made after the cast: 1e39 is a finite double but becomes infinity as a
            // float, and so is refused.
            if (t == typeof(float) && v.ValueKind == JsonValueKind.Number && float.IsFinite((float)v.GetDouble())) return new Constant((float)v.GetDouble());
            if (t == typeof(double) && v.ValueKind == JsonValueKind.Number) return new Constant(v.GetDouble());
            // GetString returns null for a JSON null, so the file can set a string member to null.
            if (t == typeof(string) && v.ValueKind is JsonValueKind.String or JsonValueKind.Null) return new Constant(v.GetString());
            // Names are compared exactly before parsing, because Enum.Parse on its own also
            // accepts number text such as "1" and comma-separated lists.
            if (t.IsEnum && v.ValueKind == JsonValueKind.String && Enum.GetNames(t).Contains(v.GetString(), StringComparer.Ordinal))
                return new Constant(Enum.Parse(t, v.GetString()!));
            // Three numbers leave alpha at 1, so [1, 0.5, 0] reads as [1, 0.5, 0, 1]. With two or
            // five, Numbers returns null and the value falls through to the final throw.
            if (t == typeof(Color) && Numbers(v, 3, 4) is { } rgba)
                return new Constant(new Color(rgba[0], rgba[1], rgba[2], rgba.Length == 4 ? rgba[3] : 1f));
            if (t == typeof(Vector2) && Numbers(v, 2, 2) is { } xy) return new Constant(new Vector2(xy[0], xy[1]));

            bool reference = !t.IsValueType;
            if (reference && v.ValueKind == JsonValueKind.Null && t != typeof(string)) return new Constant(null);
            if (t == typeof(Sprite) && v.ValueKind == JsonValueKind.String && v.GetString()!.StartsWith('@'))
                return new Constant(LoadSprite(v.GetString()![1..], where));
            if ((t == typeof(SceneObject) || typeof(Component).IsAssignableFrom(t)) && v.ValueKind == JsonValueKind.String && v.GetString()!.StartsWith('#'))
                return Reference(v.GetString()!, t, where);
            if (ElementType(t) is { } element && v.ValueKind == JsonValueKind.Array)
            {
                var items = new ValuePlan[v.GetArrayLength()];
                int n = 0;
                // The index on the left is evaluated before n++ in the argument, so the first item
                // goes to items[0] and its errors say "[0]". The recursion lets elements be
                // sprites, references or nested lists.
                foreach (var item in v.EnumerateArray()) items[n] = Convert(item, element, $"{where}[{n++}]");
                return new Many(t, element, items);
            }
            // The object is made while reading, so one that does not fit its type fails in Prepare
            // and not in Build.
            if (v.ValueKind == JsonValueKind.Object && IsPlainData(t)) return new Constant(Data(v, t, where));
            throw new AssetFormatException($"{where}: expected {Expected(t)}, got {Describe(v)}");
        }

        // A class of public fields only (animation data and the like), read as its JSON object. Its
        // generated JSON metadata constructs it, so a trimmed build keeps the constructor this asks for.
        [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "A plain data type is read through generated JSON metadata, which keeps its constructor.")]
        private static bool IsPlainData(Type t) =>
            t.IsClass && !t.IsAbstract && !t.IsArray && t != typeof(string) && t != typeof(Sprite)
            && t != typeof(SceneObject) && !typeof(Component).IsAssignableFrom(t)
            && !typeof(IEnumerable).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) != null;

        private static object Data(JsonElement v, Type t, string where)
        {
            if (JsonFields.TryFromJson(v.GetRawText(), t, out var value, out var error)) return value;
            throw new AssetFormatException($"{where}: the {t.Name} object does not read: {error}");
        }

        /// <summary>
        /// Null means the value is not an array of min to max numbers. That is no error in itself:
        /// Convert goes on to its remaining rules and reports the mismatch at the end.
        /// </summary>
        private static float[]? Numbers(JsonElement v, int min, int max)
        {
            if (v.ValueKind != JsonValueKind.Array) return null;
            int n = v.GetArrayLength();
            if (n < min || n > max) return null;
            var values = new float[n];
            int k = 0;
            foreach (var item in v.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Number) return null;
                values[k++] = (float)item.GetDouble();
            }
            return values;
        }

        /// <summary>
        /// Answers only for one-dimensional arrays and List&lt;T&gt; itself, the two shapes Many
        /// can build. An int[,] or a class derived from List&lt;T&gt; gives null.
        /// </summary>
        private static Type? ElementType(Type t)
        {
            if (t.IsArray && t.GetArrayRank() == 1) return t.GetElementType();
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return t.GetGenericArguments()[0];
            return null;
        }

        private ValuePlan Reference(string text, Type t, string where)
        {
            // A bare "#" has an empty path and means the root. "#Panel/Ok" steps from the root to
            // its child Panel, then to Panel's child Ok.
            var target = root;
            var path = text[1..];
            if (path.Length > 0)
            {
                foreach (var part in path.Split('/'))
                {
                    // Siblings may share a name: the first match in child order is taken, and a
                    // later namesake is not tried if a deeper part is missing. An empty part, as
                    // in "#A//B", fails because Shape refuses unnamed objects.
                    var next = target.Children.FirstOrDefault(c => c.Node.Name == part);
                    target = next ?? throw new AssetFormatException($"{where}: '{text}' names no object of the template");
                }
            }
            if (t == typeof(SceneObject)) return new ObjectRef(target);
            // The first component whose type fits is taken, in the object's component order, so a
            // member of a base type can receive a derived component.
            var component = target.Components.FirstOrDefault(c => t.IsAssignableFrom(c.Type.Type))
                ?? throw new AssetFormatException($"{where}: object '{target.Path}' has no {t.Name}");
            return new ComponentRef(component);
        }

        private Sprite LoadSprite(string path, string where)
        {
            if (sprites.TryGetValue(path, out var known)) return known;
            var problem = AssetKeys.Problem(path);
            if (problem != null) throw new AssetFormatException($"{where}: '@{path}' is not a valid picture path: {problem}");
            if (!AssetKeys.TryResolve(loader.ContentRoot, folder, path, out var file))
                throw new AssetFormatException($"{where}: '@{path}' leads outside the content folder");
            var info = new FileInfo(file);
            if (!info.Exists) throw new AssetFormatException($"{where}: there is no picture '@{path}'");
            if (info.Length > AssetLoader.MaxFileBytes) throw new AssetFormatException($"{where}: the picture '@{path}' is over {AssetLoader.MaxFileBytes} bytes");
            // The Restore delegate captures this array, so the encoded bytes stay in memory with
            // it and restoring the pixels needs no second read from disk.
            var bytes = File.ReadAllBytes(file);
            if (!PngCodec.TryDecode(bytes, out var texture, out var error))
                throw new AssetFormatException($"{where}: the picture '@{path}' does not decode: {error}");
            texture.Name = path;
            // Checked here, then kept as its file alone: the pixels are made again when first drawn
            // (and given up once the window holds them), not held for screens that may never open.
            texture.Restore = () => PngCodec.TryDecode(bytes, out var again, out var problem)
                ? again.Pixels
                : throw new InvalidOperationException($"the picture '@{path}' does not decode again: {problem}");
            texture.KeepPixels = false;
            texture.ReleasePixels();
            var sprite = new Sprite(texture, path);
            sprites[path] = sprite;
            return sprite;
        }

        /// <summary>
        /// Describes what Convert accepts for each type, so a type added there needs its wording
        /// here too, or it gets the closing "cannot be set" text. Arrays recurse: List&lt;bool&gt;
        /// gives "an array of true or false".
        /// </summary>
        private static string Expected(Type t)
        {
            if (t == typeof(bool)) return "true or false";
            if (t == typeof(int) || t == typeof(long)) return "a whole number";
            if (t == typeof(float) || t == typeof(double)) return "a number";
            if (t == typeof(string)) return "a string";
            if (t.IsEnum) return $"one of {string.Join(", ", Enum.GetNames(t))}";
            if (t == typeof(Color)) return "a colour [r, g, b, a]";
            if (t == typeof(Vector2)) return "[x, y]";
            if (t == typeof(Sprite)) return "a picture \"@path.png\" or null";
            if (t == typeof(SceneObject) || typeof(Component).IsAssignableFrom(t)) return $"a {t.Name} of the template \"#path\" or null";
            if (ElementType(t) is { } e) return $"an array of {Expected(e)}";
            if (IsPlainData(t)) return $"a {t.Name} object";
            return $"nothing: a {t.Name} field cannot be set from a template file";
        }

        /// <summary>
        /// Numbers appear as raw text, so the message repeats the file's own spelling, such as
        /// 1.50.
        /// </summary>
        private static string Describe(JsonElement v) => v.ValueKind switch
        {
            JsonValueKind.String => $"the string \"{v.GetString()}\"",
            JsonValueKind.Number => $"the number {v.GetRawText()}",
            JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
            JsonValueKind.Null => "null",
            JsonValueKind.Array => $"an array of {v.GetArrayLength()}",
            _ => "an object",
        };
    }
}

/// <summary>A template file that breaks the format; its message names the object and field.</summary>
internal sealed class AssetFormatException(string message) : Exception(message);
