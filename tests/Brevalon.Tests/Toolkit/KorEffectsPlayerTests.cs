/*
 * Checks that the effects player shows its effect by activating a scene object, optionally moving
 * it first. The helper builds an inactive effect with a counter on it, and the tests read the
 * active flag, the position and the number of enables after calling the player.
 */
using System.Numerics;
using Brevalon.Engine;
using Brevalon.Tests.Support;
using Brevalon.Toolkit.Effects;

namespace Brevalon.Tests.Toolkit;

public class KorEffectsPlayerTests : GameTest
{
    private sealed class EnableCounter : Behaviour
    {
        /// <summary>
        /// Rises once per OnEnable, which tells a real restart from a call that left the effect
        /// showing.
        /// </summary>
        public int Enables;

        protected override void OnEnable() => Enables++;
    }

    private (KorEffectsPlayer Player, SceneObject Effect, EnableCounter Counter) Effects()
    {
        var effect = new SceneObject(World, "Confetti");
        var counter = effect.AddComponent<EnableCounter>();
        effect.Transform.Position = new Vector3(1f, 2f, 3f);
        effect.SetActive(false);
        // Zeroed after the set-up, so that the tests count only the enables that the player
        // causes.
        counter.Enables = 0;
        var player = Make("Effects", typeof(KorEffectsPlayer)).GetComponent<KorEffectsPlayer>()!;
        player.Effects = effect;
        return (player, effect, counter);
    }

    [Fact]
    public void Play_shows_the_effect_in_place_and_a_second_play_changes_nothing()
    {
        var (player, effect, counter) = Effects();

        player.Play();
        player.Play();

        Assert.True(effect.ActiveSelf);
        Assert.Equal(new Vector3(1f, 2f, 3f), effect.Transform.Position);
        // Two plays but one enable: the second did not switch the effect off and on again.
        Assert.Equal(1, counter.Enables);
    }

    [Fact]
    public void PlayAt_moves_then_shows_and_only_moves_an_effect_already_showing()
    {
        var (player, effect, counter) = Effects();

        player.PlayAt(new Vector3(0f, 0f, 9f));
        Assert.True(effect.ActiveSelf);
        Assert.Equal(new Vector3(0f, 0f, 9f), effect.Transform.Position);

        player.PlayAt(new Vector3(5f, 0f, 0f));
        Assert.Equal(new Vector3(5f, 0f, 0f), effect.Transform.Position);
        // Still one enable, from the first PlayAt; the second call changed only the position.
        Assert.Equal(1, counter.Enables);
    }

    [Fact]
    public void Without_an_effect_it_warns_and_does_nothing()
    {
        var player = Make("Effects", typeof(KorEffectsPlayer)).GetComponent<KorEffectsPlayer>()!;

        player.Play();
        player.PlayAt(Vector3.One);

        // Play and PlayAt each log one warning, and it carries the name of the player's own
        // object.
        Assert.Equal(2, Warnings.Count(w => w.Contains("'Effects' has no effects object")));
    }
}
