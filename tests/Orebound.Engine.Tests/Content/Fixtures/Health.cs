/*
 * Holds hit points and leaves traces of calls in plain fields, so that a test can see which
 * operation ran and with what argument. Died is raised only by Kill, not by TakeDamage.
 */
namespace Orebound.Engine.Tests.Content.Fixtures;

/// <summary>Hit points and a few operations for event bindings to call.</summary>
public sealed class Health : Component
{
    public int HP = 10;
    public string LastMessage = "";
    public Transform? LastTarget;
    public SceneEvent Died = new();
    public SceneEvent<int> Hit = new();
    public int Heals;

    public void TakeDamage(int amount) => HP -= amount;
    public void Heal() => Heals++;
    public void Say(string message) => LastMessage = message;
    public void Aim(Transform target) => LastTarget = target;
    /// <summary>
    /// The prefix shows which overload was chosen: 5 leaves "int 5", "5" leaves "string 5".
    /// </summary>
    public void Report(int value) => LastMessage = "int " + value;
    public void Report(string value) => LastMessage = "string " + value;
    public void Kill() => Died.Invoke();
    public int Peek() => HP;
}
