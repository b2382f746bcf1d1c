using System.Numerics;
using System.Reflection;
using System.Text.Json.Nodes;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Text;
using Dustwell.Engine.UI;

namespace Dustwell.Engine.Templates;

/// <summary>Finds the assets that templates name by path (sprites, textures, fonts, materials, other templates).</summary>
public interface IAssetResolver
{
    Sprite? GetSprite(string path);
    Texture? GetTexture(string path);
    Font? GetFont(string path);
    Material? GetMaterial(string path);
    TemplateNode? GetTemplate(string path);

    /// <summary>An animation clip; none where the resolver holds no clips.</summary>
    Animation.Clip? GetClip(string path) => null;
}

/// <summary>What kind of value a component member takes in a template, and so which JSON it is written as.</summary>
public enum MemberKind
{
    Bool,
    Int,
    Float,
    String,
    Enum,
    Vector2,
    Vector3,
    Vector4,

    /// <summary>"#RRGGBB", "#RRGGBBAA" or [r, g, b, a] in 0..255.</summary>
    Color,

    /// <summary>[x, y, width, height].</summary>
    Rect,

    /// <summary>[left, right, top, bottom].</summary>
    Padding,
    Sprite,
    Texture,
    Font,
    Material,
    Template,

    /// <summary>An animation clip by asset path.</summary>
    Clip,

    /// <summary>A built-in mesh by name (<see cref="ComponentRegistry.BuiltinMeshes"/>), made anew for each node.</summary>
    Mesh,

    /// <summary>A path relative to the template root; "" is the root.</summary>
    Node,

    /// <summary>"path:TypeName".</summary>
    Component,

    /// <summary>A JSON array of <see cref="MemberSchema.ElementKind"/>.</summary>
    List,
}

/// <summary>Marks a text member whose value is the key of a localised text, so that the content build checks it.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class TextKeyAttribute : Attribute;

/// <summary>One settable member of a component type as templates see it.</summary>
public sealed record MemberSchema(
    string Name,
    MemberKind Kind,
    Type Type,
    MemberKind? ElementKind,
    Type? ElementType,
    IReadOnlyList<string>? EnumNames
)
{
    internal PropertyInfo Property { get; init; } = null!;

    /// <summary>The value names a localised text by its key.</summary>
    public bool IsTextKey { get; init; }
}

/// <summary>A component type that templates may use, by its registered name, with its members.</summary>
public sealed class ComponentSchema
{
    internal ComponentSchema(string name, Type type, Dictionary<string, MemberSchema> members)
    {
        Name = name;
        Type = type;
        Members = members;
    }

    public string Name { get; }

    public Type Type { get; }

    public IReadOnlyDictionary<string, MemberSchema> Members { get; }

    public bool TryGetMember(string name, out MemberSchema member) => Members.TryGetValue(name, out member!);
}

/// <summary>
/// The component types templates can name, by type name, with their public settable properties and the conversion
/// of their JSON values. The engine's interface components are registered from the start; the game registers its
/// own (cell behaviours and the like) with <see cref="RegisterAssembly"/>. The content pipeline checks templates
/// against the same schema.
/// </summary>
public sealed class ComponentRegistry
{
    readonly Dictionary<string, ComponentSchema> _byName = new(StringComparer.Ordinal);
    readonly Dictionary<Type, ComponentSchema> _byType = [];

    static ComponentRegistry? s_default;

    /// <summary>The registry with every public component type of the engine.</summary>
    public static ComponentRegistry Default => s_default ??= WithEngineTypes();

    static ComponentRegistry WithEngineTypes()
    {
        var r = new ComponentRegistry();
        r.RegisterAssembly(typeof(ComponentRegistry).Assembly);
        return r;
    }

    public void Register<T>()
        where T : Component => Register(typeof(T));

    /// <summary>Registers a component type under its simple name; two types of one name are an error.</summary>
    public void Register(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type.");
        if (_byType.ContainsKey(type))
            return;
        string name = type.Name;
        if (_byName.TryGetValue(name, out var other))
            throw new InvalidOperationException(
                $"Component name '{name}' is taken by {other.Type.FullName}; cannot register {type.FullName}."
            );
        var schema = new ComponentSchema(name, type, Members(type));
        _byName[name] = schema;
        _byType[type] = schema;
    }

    /// <summary>Registers every public, concrete component type of an assembly that has a public parameterless constructor.</summary>
    public void RegisterAssembly(Assembly assembly)
    {
        foreach (var t in assembly.GetExportedTypes())
            if (
                typeof(Component).IsAssignableFrom(t)
                && !t.IsAbstract
                && !t.IsGenericTypeDefinition
                && t.GetConstructor(Type.EmptyTypes) is not null
            )
                Register(t);
    }

    public bool HasType(string name) => _byName.ContainsKey(name);

    public bool TryGetSchema(string name, out ComponentSchema schema) => _byName.TryGetValue(name, out schema!);

    /// <summary>The member of a registered type, or null when the type or the member is unknown.</summary>
    public MemberSchema? GetMember(string typeName, string member) =>
        _byName.TryGetValue(typeName, out var s) && s.Members.TryGetValue(member, out var m) ? m : null;

    static Dictionary<string, MemberSchema> Members(Type type)
    {
        var result = new Dictionary<string, MemberSchema>(StringComparer.Ordinal);
        foreach (var p in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
        {
            if (p.GetSetMethod() is null || p.GetGetMethod() is null || p.GetIndexParameters().Length > 0)
                continue;
            var declaring = p.DeclaringType!;
            // Of the engine's own bases only the enabled switch is template data.
            if (
                (declaring == typeof(Component) || declaring == typeof(EngineObject))
                && p.Name != nameof(Component.Enabled)
            )
                continue;
            var schema = Describe(p);
            if (schema is not null)
                result[p.Name] = schema;
        }
        return result;
    }

    static MemberSchema? Describe(PropertyInfo p)
    {
        var t = p.PropertyType;
        var kind = KindOf(t);
        if (kind is not null)
            return new MemberSchema(p.Name, kind.Value, t, null, null, t.IsEnum ? Enum.GetNames(t) : null)
            {
                Property = p,
                IsTextKey = kind == MemberKind.String && p.IsDefined(typeof(TextKeyAttribute)),
            };
        var element = ElementType(t);
        if (element is null)
            return null;
        var ek = KindOf(element);
        if (ek is null)
            return null;
        return new MemberSchema(p.Name, MemberKind.List, t, ek, element, element.IsEnum ? Enum.GetNames(element) : null)
        {
            Property = p,
        };
    }

    static Type? ElementType(Type t)
    {
        if (t.IsArray)
            return t.GetElementType();
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            return t.GetGenericArguments()[0];
        return null;
    }

    static MemberKind? KindOf(Type t)
    {
        t = Nullable.GetUnderlyingType(t) ?? t;
        if (t == typeof(bool))
            return MemberKind.Bool;
        if (t == typeof(int))
            return MemberKind.Int;
        if (t == typeof(float))
            return MemberKind.Float;
        if (t == typeof(string))
            return MemberKind.String;
        if (t.IsEnum)
            return MemberKind.Enum;
        if (t == typeof(Vector2))
            return MemberKind.Vector2;
        if (t == typeof(Vector3))
            return MemberKind.Vector3;
        if (t == typeof(Vector4))
            return MemberKind.Vector4;
        if (t == typeof(Color))
            return MemberKind.Color;
        if (t == typeof(RectF))
            return MemberKind.Rect;
        if (t == typeof(Padding))
            return MemberKind.Padding;
        if (t == typeof(Sprite))
            return MemberKind.Sprite;
        if (typeof(Texture).IsAssignableFrom(t))
            return MemberKind.Texture;
        if (t == typeof(Font))
            return MemberKind.Font;
        if (t == typeof(Material))
            return MemberKind.Material;
        if (t == typeof(TemplateNode))
            return MemberKind.Template;
        if (t == typeof(Animation.Clip))
            return MemberKind.Clip;
        if (t == typeof(Mesh))
            return MemberKind.Mesh;
        if (t == typeof(Node))
            return MemberKind.Node;
        if (typeof(Component).IsAssignableFrom(t))
            return MemberKind.Component;
        return null;
    }

    /// <summary>
    /// The meshes a template can give a renderer by name: "Quad", a one-unit textured card standing in the node's x-y
    /// plane and facing -z (scale the node for its size).
    /// </summary>
    public static IReadOnlyList<string> BuiltinMeshes { get; } = ["Quad"];

    static Mesh BuiltinMesh(string name) =>
        name switch
        {
            "Quad" => Rendering.Primitives.Quad(),
            _ => throw new FormatException($"'{name}' is not one of {string.Join(", ", BuiltinMeshes)}"),
        };

    // ---- values ----------------------------------------------------------------------------------------------------

    /// <summary>
    /// Converts a JSON value that needs no tree (everything but node and component references); throws
    /// <see cref="FormatException"/> with the reason when the value does not fit the member.
    /// </summary>
    public static object? ConvertValue(MemberKind kind, Type type, JsonNode? json, IAssetResolver? assets)
    {
        switch (kind)
        {
            case MemberKind.Bool:
                return Scalar<bool>(json, "true or false");
            case MemberKind.Int:
            {
                double d = Scalar<double>(json, "a whole number");
                if (d != Math.Floor(d) || d < int.MinValue || d > int.MaxValue)
                    throw new FormatException($"expected a whole number, got {json?.ToJsonString()}");
                return (int)d;
            }
            case MemberKind.Float:
                return (float)Scalar<double>(json, "a number");
            case MemberKind.String:
                return Scalar<string>(json, "a string");
            case MemberKind.Enum:
            {
                var name = Scalar<string>(json, "a name");
                var enumType = Nullable.GetUnderlyingType(type) ?? type;
                var names = Enum.GetNames(enumType);
                // Flag sets are written "A, B".
                bool flags = enumType.IsDefined(typeof(FlagsAttribute), false);
                var parts = flags ? name.Split(',', StringSplitOptions.TrimEntries) : [name];
                foreach (var part in parts)
                    if (!names.Contains(part, StringComparer.Ordinal))
                        throw new FormatException($"'{part}' is not one of {string.Join(", ", names)}");
                return Enum.Parse(enumType, string.Join(", ", parts));
            }
            case MemberKind.Vector2:
            {
                var v = Numbers(json, 2);
                return new Vector2(v[0], v[1]);
            }
            case MemberKind.Vector3:
            {
                var v = Numbers(json, 3);
                return new Vector3(v[0], v[1], v[2]);
            }
            case MemberKind.Vector4:
            {
                var v = Numbers(json, 4);
                return new Vector4(v[0], v[1], v[2], v[3]);
            }
            case MemberKind.Rect:
            {
                var v = Numbers(json, 4);
                return new RectF(v[0], v[1], v[2], v[3]);
            }
            case MemberKind.Padding:
            {
                var v = Numbers(json, 4);
                return new Padding((int)v[0], (int)v[1], (int)v[2], (int)v[3]);
            }
            case MemberKind.Color:
            {
                if (json is JsonArray)
                {
                    // The packed form: [r, g, b, a] in 0..255.
                    var b = Numbers(json, 4);
                    foreach (var x in b)
                        if (x < 0 || x > 255)
                            throw new FormatException($"colour parts lie in 0..255, got {json.ToJsonString()}");
                    return Color.FromBytes((byte)b[0], (byte)b[1], (byte)b[2], (byte)b[3]);
                }
                var s = Scalar<string>(json, "a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a]");
                if (s.Length is not (7 or 9) || s[0] != '#' || !Color.TryParseHex(s, out var c))
                    throw new FormatException($"'{s}' is not a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
                return c;
            }
            case MemberKind.Sprite:
            case MemberKind.Texture:
            case MemberKind.Font:
            case MemberKind.Material:
            case MemberKind.Template:
            case MemberKind.Clip:
                return Asset(kind, json, assets);
            case MemberKind.Mesh:
                return json is null ? null : BuiltinMesh(Scalar<string>(json, "a mesh name"));
            default:
                throw new FormatException($"{kind} values need the built tree");
        }
    }

    static object? Asset(MemberKind kind, JsonNode? json, IAssetResolver? assets)
    {
        if (json is null)
            return null;
        var path = Scalar<string>(json, "an asset path");
        if (path.Length == 0)
            return null;
        if (assets is null)
            throw new FormatException($"no asset resolver for '{path}'");
        object? asset = kind switch
        {
            MemberKind.Sprite => assets.GetSprite(path),
            MemberKind.Texture => assets.GetTexture(path),
            MemberKind.Font => assets.GetFont(path),
            MemberKind.Material => assets.GetMaterial(path),
            MemberKind.Clip => assets.GetClip(path),
            _ => assets.GetTemplate(path),
        };
        return asset ?? throw new FormatException($"unknown {kind.ToString().ToLowerInvariant()} '{path}'");
    }

    static T Scalar<T>(JsonNode? json, string expected)
    {
        if (json is JsonValue v && v.TryGetValue<T>(out var value) && value is not null)
            return value;
        throw new FormatException($"expected {expected}, got {json?.ToJsonString() ?? "null"}");
    }

    static float[] Numbers(JsonNode? json, int count)
    {
        if (json is not JsonArray a || a.Count != count)
            throw new FormatException($"expected an array of {count} numbers, got {json?.ToJsonString() ?? "null"}");
        var result = new float[count];
        for (int i = 0; i < count; i++)
            result[i] = (float)Scalar<double>(a[i], "a number");
        return result;
    }
}
