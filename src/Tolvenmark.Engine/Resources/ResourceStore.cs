/*
 * Loads the JSON assets of one folder tree into objects and answers lookups by class and name.
 * LoadAll, Find and Bind go through Load, which runs LoadFile on each file, then
 * CheckDuplicateNames and Resolve, and caches the list once a pass ends without errors. Binder
 * sets fields by reflection; where a field names another asset it writes null and queues a Fixup,
 * since that asset may not exist yet, and Resolve fills the gap from the finished list. The errors
 * and fixups lists are shared by a whole pass, so a recorded problem does not stop the work on
 * other files.
 */
namespace Tolvenmark.Engine.Resources;

using System.Collections;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

/// <summary>
/// The data-asset store: every "*.json" file below the resource folder is one asset. A file is
/// a JSON object whose "kind" names the asset's class; its other properties set the public
/// fields of that class by name. A field whose type is a data asset holds the referenced
/// asset's name (or null); lists and arrays of such fields hold names (or null entries).
/// All files are loaded, bound and cross-checked together on first use; a failure lists every
/// problem with its file and field and leaves the store unloaded, so the next use tries again.
/// Only data assets belong below the resource folder; object templates and scenes live elsewhere.
/// </summary>
public sealed class ResourceStore
{
    public const string KindField = "kind";

    /// <summary>
    /// Strict keeps a number written as text, such as "5", from binding to a numeric field. An enum
    /// may be given by name or by number.
    /// </summary>
    static readonly JsonSerializerOptions scalarOptions = new()
    {
        NumberHandling = JsonNumberHandling.Strict,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: true) },
    };

    readonly ResourceKinds kinds;
    /// <summary>
    /// Null until a pass succeeds, which is what isLoaded reports. From then on callers share the
    /// same asset objects, so a change made through one caller is seen by the others.
    /// </summary>
    List<DataAsset>? loaded;

    public ResourceStore(string root, ResourceKinds kinds)
    {
        this.root = root;
        this.kinds = kinds;
    }

    public string root { get; }
    public ResourceKinds Kinds => kinds;
    public bool isLoaded => loaded != null;

    /// <summary>Every asset of class T or a subclass, in the order of their paths (ordinal).</summary>
    public IReadOnlyList<T> LoadAll<T>() where T : DataAsset => Load().OfType<T>().ToList();

    /// <summary>The asset of class T (or a subclass) with that name, or null.</summary>
    public T? Find<T>(string name) where T : DataAsset
    {
        // The class is tested along with the name, so assets of unrelated classes may share a
        // name. Where several fit, the first path wins. Case matters: "Sword" does not find
        // "sword".
        foreach (var asset in Load())
            if (asset is T typed && string.Equals(asset.name, name, StringComparison.Ordinal)) return typed;
        return null;
    }

    /// <summary>
    /// Binds the properties of a JSON object to the public fields of an object made elsewhere
    /// (object templates), resolving data-asset references against this store.
    /// </summary>
    public void Bind(object target, JsonObject json, string file, params string[] ignoredProperties)
    {
        // Loading comes first, so a store that cannot load throws before the target is touched.
        // Binding errors are thrown after the whole object was walked, and fields that did bind by
        // then keep their new values.
        var all = Load();
        var errors = new List<ResourceError>();
        var fixups = new List<Fixup>();
        new Binder(file, errors, fixups).BindFields(target, json, "", false, ignoredProperties);
        Resolve(all, fixups, errors);
        if (errors.Count > 0) throw new ResourceLoadException(errors);
    }

    /// <summary>
    /// The "assets/Resources" folder found by walking up from the start folder (the
    /// application's folder by default); null when there is none.
    /// </summary>
    public static string? FindResourcesFolder(string? start = null)
    {
        // The start folder itself is tried first. From "/game/bin/Debug" the candidates are
        // "/game/bin/Debug/assets/Resources", "/game/bin/assets/Resources",
        // "/game/assets/Resources" and so on, until the drive's root has no parent.
        for (var dir = new DirectoryInfo(start ?? AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", "Resources");
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }

    IReadOnlyList<DataAsset> Load()
    {
        if (loaded != null) return loaded;
        var errors = new List<ResourceError>();
        var fixups = new List<Fixup>();
        var assets = new List<DataAsset>();

        // Thrown at once instead of collected, as there are no files in which to look for further
        // problems.
        if (!Directory.Exists(root))
            throw new ResourceLoadException([new ResourceError(root, "", "resource folder does not exist")]);

        // Separators become '/' before the ordinal sort, so order and error texts do not depend on
        // the platform. The order decides which match Find picks and which of two duplicates
        // counts as the first.
        var files = Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .OrderBy(f => f, StringComparer.Ordinal)
            .ToList();

        foreach (var file in files)
        {
            var asset = LoadFile(file, errors, fixups);
            // A file that gave no object is left out, so a reference to its name is reported by
            // Resolve as well.
            if (asset != null) assets.Add(asset);
        }

        CheckDuplicateNames(assets, errors);
        // Runs even after earlier errors, so one exception covers broken files, duplicates and
        // references together.
        Resolve(assets, fixups, errors);
        if (errors.Count > 0) throw new ResourceLoadException(errors);
        loaded = assets;
        return loaded;
    }

    /// <summary>
    /// Returns null, with the reason added to errors, when no object can be made. A field that
    /// fails to bind does not lead to null: the asset is still returned, so references to it
    /// resolve without follow-on errors.
    /// </summary>
    DataAsset? LoadFile(string file, List<ResourceError> errors, List<Fixup> fixups)
    {
        JsonNode? node;
        try
        {
            node = JsonNode.Parse(File.ReadAllText(Path.Combine(root, file)),
                documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            errors.Add(new ResourceError(file, "", "not valid JSON: " + e.Message));
            return null;
        }
        if (node is not JsonObject json)
        {
            errors.Add(new ResourceError(file, "", "an asset file must hold one JSON object"));
            return null;
        }
        // Catches an absent key, a JSON null and a value that is not text, such as 5.
        if (json[KindField] is not JsonValue kindValue || !kindValue.TryGetValue(out string? kind))
        {
            errors.Add(new ResourceError(file, KindField, "missing or not a text"));
            return null;
        }
        if (!kinds.TryGet(kind, out var type))
        {
            errors.Add(new ResourceError(file, KindField, $"unknown kind '{kind}'"));
            return null;
        }
        // The cast and the constructor call hold because ResourceKinds.Add accepts a type only if
        // it is a concrete data asset with a public parameterless constructor.
        var asset = (DataAsset)Activator.CreateInstance(type)!;
        // "weapons/sword.json" gives the name "sword", so moving a file to another folder keeps
        // references to it intact while renaming it breaks them.
        asset.name = Path.GetFileNameWithoutExtension(file);
        asset.assetPath = file;
        new Binder(file, errors, fixups).BindFields(asset, json, "", false, KindField);
        return asset;
    }

    void CheckDuplicateNames(List<DataAsset> assets, List<ResourceError> errors)
    {
        foreach (var family in kinds.Families)
        {
            // Keeps the first asset of each name, so with three equal names the second and the
            // third both point to the first path. A fresh table per family lets two families use
            // the same name.
            var seen = new Dictionary<string, DataAsset>(StringComparer.Ordinal);
            foreach (var asset in assets.Where(a => family.baseType.IsInstanceOfType(a)))
            {
                if (seen.TryGetValue(asset.name, out var first))
                    errors.Add(new ResourceError(asset.assetPath, "",
                        $"duplicate {family.displayName} name '{asset.name}' (also {first.assetPath})"));
                else seen.Add(asset.name, asset);
            }
        }
    }

    static void Resolve(IReadOnlyList<DataAsset> assets, List<Fixup> fixups, List<ResourceError> errors)
    {
        foreach (var fixup in fixups)
        {
            // Collecting by name before testing the type lets the error tell a name of the wrong
            // class from a name that does not exist.
            var byName = assets.Where(a => string.Equals(a.name, fixup.name, StringComparison.Ordinal)).ToList();
            var match = byName.FirstOrDefault(fixup.type.IsInstanceOfType);
            if (match != null)
            {
                fixup.assign(match);
                continue;
            }
            var other = byName.FirstOrDefault();
            errors.Add(new ResourceError(fixup.file, fixup.field, other != null
                ? $"'{fixup.name}' is a {other.GetType().Name}, not a {fixup.type.Name}"
                : $"no {fixup.type.Name} named '{fixup.name}'"));
        }
    }

    /// <summary>
    /// A reference waiting for its asset: type is the declared field or element type the asset must
    /// fit, and assign writes it into the field or list slot.
    /// </summary>
    sealed record Fixup(string file, string field, string name, Type type, Action<object?> assign);

    sealed class Binder(string file, List<ResourceError> errors, List<Fixup> fixups)
    {
        /// <summary>
        /// Properties missing from the JSON leave their fields as the constructor set them. The
        /// ignored names count for this level alone: the nested call passes none, so "kind" inside
        /// a nested object is treated as a field name.
        /// </summary>
        public void BindFields(object target, JsonObject json, string path, bool insideValue, params string[] ignored)
        {
            // Readonly and const fields are left out, so naming one gives the "no such field"
            // error.
            var fields = target.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance)
                .Where(f => !f.IsInitOnly && !f.IsLiteral)
                .ToDictionary(f => f.Name, StringComparer.Ordinal);
            foreach (var (key, value) in json)
            {
                if (ignored.Contains(key, StringComparer.Ordinal)) continue;
                var fieldPath = path.Length == 0 ? key : path + "." + key;
                if (!fields.TryGetValue(key, out var field))
                {
                    errors.Add(new ResourceError(file, fieldPath, $"{target.GetType().Name} has no such field"));
                    continue;
                }
                // Once a struct has been entered, insideValue stays true for everything below it,
                // including lists and classes held by that struct.
                var bound = Read(field.FieldType, value, fieldPath, insideValue || target.GetType().IsValueType,
                    v => field.SetValue(target, v), out var ok);
                // On failure the field keeps its earlier value. A queued reference counts as ok
                // and stores null here until its fixup runs.
                if (ok) field.SetValue(target, bound);
            }
        }

        object? Read(Type type, JsonNode? node, string path, bool insideValue, Action<object?> assignLater, out bool ok)
        {
            ok = true;
            if (typeof(DataAsset).IsAssignableFrom(type))
            {
                if (node == null) return null;
                if (node is JsonValue v && v.TryGetValue(out string? refName))
                {
                    // A struct is bound in a box and then copied into its owner's field. A fixup
                    // would later write to the box and never reach that copy, so a name is refused
                    // here, while null is accepted.
                    if (insideValue)
                    {
                        errors.Add(new ResourceError(file, path, "asset references inside value types are not supported"));
                        ok = false;
                        return null;
                    }
                    fixups.Add(new Fixup(file, path, refName, type, assignLater));
                    return null;
                }
                return Fail(path, $"expected the name of a {type.Name} or null", out ok);
            }
            if (type.IsArray || IsList(type))
            {
                var elementType = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
                // A null list becomes an empty one, so code using the asset need not test for
                // null.
                if (node == null) return type.IsArray ? Array.CreateInstance(elementType, 0) : Activator.CreateInstance(type);
                if (node is not JsonArray array) return Fail(path, "expected a list", out ok);
                IList list = type.IsArray ? Array.CreateInstance(elementType, array.Count) : (IList)Activator.CreateInstance(type)!;
                for (int i = 0; i < array.Count; i++)
                {
                    // Each delayed assignment needs its own copy; capturing i would make them all
                    // use its final value, array.Count.
                    int index = i;
                    // An array has its slots already, but a list needs one added before
                    // list[index] can be set, now or by a fixup. A failed element leaves its
                    // placeholder, so later indexes still match the JSON.
                    if (!type.IsArray) list.Add(elementType.IsValueType ? Activator.CreateInstance(elementType) : null);
                    var element = Read(elementType, array[i], $"{path}[{i}]", insideValue, v => list[index] = v, out var elementOk);
                    if (elementOk) list[index] = element;
                }
                return list;
            }
            if (IsScalar(type))
            {
                if (node == null)
                {
                    // Among scalars just text and nullable types take null; null for an int field
                    // is reported as "null is not a Int32".
                    if (!type.IsValueType || Nullable.GetUnderlyingType(type) != null) return null;
                    return Fail(path, $"null is not a {type.Name}", out ok);
                }
                // For example, 300 in a byte field is reported as "not a valid Byte: 300".
                try { return node.Deserialize(type, scalarOptions); }
                catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or OverflowException)
                {
                    return Fail(path, $"not a valid {type.Name}: {node.ToJsonString()}", out ok);
                }
            }
            // A plain class or struct: bound field by field.
            if (node == null) return type.IsValueType ? Activator.CreateInstance(type) : null;
            if (node is not JsonObject obj) return Fail(path, $"expected an object for {type.Name}", out ok);
            // A struct can be created without a declared constructor, so this test concerns
            // classes.
            if (type.GetConstructor(Type.EmptyTypes) == null && !type.IsValueType)
                return Fail(path, $"{type.Name} cannot be made from data", out ok);
            var instance = Activator.CreateInstance(type)!;
            BindFields(instance, obj, path, insideValue);
            return instance;
        }

        object? Fail(string path, string message, out bool ok)
        {
            errors.Add(new ResourceError(file, path, message));
            ok = false;
            return null;
        }

        static bool IsList(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);

        static bool IsScalar(Type type)
        {
            var t = Nullable.GetUnderlyingType(type) ?? type;
            return t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal);
        }
    }
}
