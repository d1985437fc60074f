/*
 * Checks that an effect's play event, once cloned, calls the receiver on the clone and not the one
 * on the template.
 */
using Orebound.Engine.Cloning;
using Orebound.Engine.Effects;
using Xunit;

namespace Orebound.Engine.Tests.Effects;

public sealed class ParticleEffectPlayedTests : TestWorld
{
    [Fact]
    public void Every_play_of_an_effect_and_of_its_clones_is_announced_to_its_own_bindings()
    {
        var template = new ParticleEffect { PlayOnAwake = false };
        var heard = new Receiver();
        var templateObject = Make("Sparks", template, heard);
        // The call names a component on the effect's own object, so cloning must point it at the
        // copied component. Otherwise the two plays below would be counted on the template's
        // receiver.
        template.Played.Calls.Add(new PersistentCall(heard, nameof(Receiver.Hear)));
        World.Scenes.SetSceneList(new[] { new Orebound.Engine.Scenes.CodeScene("Level", _ => { }) });
        World.Scenes.LoadScene(0);

        var clone = Cloner.Instantiate(templateObject, null);
        var cloneEffect = clone.GetComponent<ParticleEffect>()!;
        var cloneHeard = clone.GetComponent<Receiver>()!;
        cloneEffect.Play();
        cloneEffect.Play();

        Assert.Equal((0, 2), (heard.Count, cloneHeard.Count));
    }

    public sealed class Receiver : Component
    {
        public int Count;

        public void Hear() => Count++;
    }
}
