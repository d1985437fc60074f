using Game.AISystem;
using Orebound.Engine;

namespace Orebound.Testing.Fighting;

/// <summary>Sides, kinds of fighter and fighters as the scene data makes them (the events bound through bindings).</summary>
public static class Fighters
{
    public static Fraction Side(World world, string name) => world.Assets.Load(new Fraction { Name = name });

    /// <summary>Makes <paramref name="a"/> and <paramref name="b"/> fight each other.</summary>
    public static void MakeEnemies(Fraction a, Fraction b)
    {
        a.Enemies.Add(b);
        b.Enemies.Add(a);
    }

    public static AliveConfig Kind(World world, string name, int health, int damage)
        => world.Assets.Load(new AliveConfig { Name = name }.Setup(health, damage));

    /// <summary>A fighter's two parts on <paramref name="obj"/>, with <c>hit</c> and <c>HealEvent</c> bound to its hit points.</summary>
    public static (Targetable Member, Alive Alive) Join(SceneObject obj, Fraction side, AliveConfig kind)
    {
        var member = new Targetable { fraction = side };
        var alive = new Alive { Config = kind };
        member.hit.Calls.Add(new PersistentCall(alive, nameof(Alive.TakeDamage)));
        member.HealEvent.Calls.Add(new PersistentCall(alive, nameof(Alive.TakeHeal)));
        obj.AddComponent(member);
        obj.AddComponent(alive);
        return (member, alive);
    }
}
