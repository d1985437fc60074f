using System.Linq.Expressions;
using System.Reflection;
using Orebound.Engine.Serialization;

namespace Orebound.Engine.Cloning;

/// <summary>
/// Copies one type's serialized fields from a template thing to its clone, remapping what may point into the
/// template. Through reflection at first; once the type has been copied <see cref="HotAfter"/> times (an item or a
/// bot that a pool clones by the hundred) through a method compiled for it. Compiling every type at its first copy
/// cost a start some 1,300 compiled methods and their JIT, most of them for types copied once.
/// </summary>
internal sealed class FieldCopier
{
    /// <summary>Copies of a type done by reflection before it gets its compiled method.</summary>
    public const int HotAfter = 32;

    private readonly Type _type;
    private readonly FieldInfo[] _fields;
    private readonly bool[] _plain;
    private Action<object, object, Dictionary<object, object>>? _compiled;
    private int _copies;

    public FieldCopier(Type type)
    {
        _type = type;
        _fields = SerializedFields.Of(type);
        _plain = Array.ConvertAll(_fields, f => Cloner.IsPlain(f.FieldType));
    }

    /// <summary>True once the type copies through its compiled method.</summary>
    public bool IsCompiled => _compiled != null;

    public void Copy(object from, object to, Dictionary<object, object> map)
    {
        if (_compiled is { } compiled)
        {
            compiled(from, to, map);
            return;
        }
        // Boxed structs are written in place through reflection: they never get a compiled method.
        if (!_type.IsValueType && Interlocked.Increment(ref _copies) > HotAfter)
        {
            _compiled = Compile();
            _compiled(from, to, map);
            return;
        }
        for (var i = 0; i < _fields.Length; i++)
        {
            var field = _fields[i];
            var value = field.GetValue(from);
            field.SetValue(to, _plain[i] ? value : Cloner.Remap(value, map));
        }
    }

    private Action<object, object, Dictionary<object, object>> Compile()
    {
        var fromArg = Expression.Parameter(typeof(object), "from");
        var toArg = Expression.Parameter(typeof(object), "to");
        var mapArg = Expression.Parameter(typeof(Dictionary<object, object>), "map");
        var source = Expression.Variable(_type, "source");
        var target = Expression.Variable(_type, "target");
        var body = new List<Expression>
        {
            Expression.Assign(source, Expression.Convert(fromArg, _type)),
            Expression.Assign(target, Expression.Convert(toArg, _type)),
        };
        var remap = typeof(Cloner).GetMethod(nameof(Cloner.Remap), BindingFlags.Public | BindingFlags.Static)!;
        for (var i = 0; i < _fields.Length; i++)
        {
            var field = _fields[i];
            Expression read = Expression.Field(source, field);
            if (!_plain[i])
            {
                read = Expression.Convert(Expression.Call(remap, Expression.Convert(read, typeof(object)), mapArg), field.FieldType);
            }
            body.Add(Expression.Assign(Expression.Field(target, field), read));
        }
        var block = Expression.Block(new[] { source, target }, body);
        return Expression.Lambda<Action<object, object, Dictionary<object, object>>>(block, fromArg, toArg, mapArg).Compile();
    }
}
