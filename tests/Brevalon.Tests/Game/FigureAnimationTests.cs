/*
 * Plays the real Level3 with the Autoplayer and watches the animation states of one walking figure
 * and of the character. The figure is matched with the jump volume that points at it, and a
 * condition run each frame gathers states, hip angles and model height until the figure has hopped
 * and walks again. The checks then run on what was gathered, since a pose in a single frame would
 * prove little.
 */
using Brevalon.Autoplay;
using Brevalon.Engine;
using Brevalon.Game;
using Brevalon.Tests.Support;

namespace Brevalon.Tests.Game;

public class FigureAnimationTests : GameTest
{
    [Fact]
    public void Shipped_figures_walk_and_jump_when_the_character_passes_their_jump_volume_and_the_character_rises_and_falls()
    {
        RepositoryContent.Attach(World).LoadScene("Level3");
        World.InputSource = new Autoplayer();
        World.AddModule(new LevelAutoStart()).StartSoon();
        Host.Step(3);
        var figure = World.FindAll<NPCWalkSystem>()[0].GetComponent<AnimationStateMachine>()!;
        var model = figure.Transform.Find("Model")!;
        var hip = figure.Transform.Find("Model/HipL")!;
        var jump = World.FindAll<NPCJumpSys>().First(j => j.mainObject == figure.SceneObject);
        var player = World.FindFirst<PlayerControl>()!.GetComponent<AnimationStateMachine>()!;
        var playerStates = new HashSet<string>();
        var hipAngles = new List<float>();
        float highest = 0f;
        bool jumpedBeforeTrigger = false;
        Host.RunUntil(() =>
        {
            playerStates.Add(player.CurrentState);
            // Turns the angle into a signed one, so a leg swung back reads as -15 instead of 345
            // and minimum and maximum mean something.
            if (figure.CurrentState == "Walk") hipAngles.Add(MathEx.DeltaAngle(0f, hip.LocalEulerAngles.X));
            if (figure.CurrentState == "Jump")
            {
                // Latches: one frame of jumping before the trigger is enough to fail the test
                // later.
                jumpedBeforeTrigger |= !jump.IsTriggered;
                highest = MathF.Max(highest, model.LocalPosition.Y);
            }
            return jump.IsTriggered && figure.CurrentState == "Walk" && highest > 0f;
        }, 60 * 30);

        // The result of RunUntil is not used, so this catches a run that ended at the limit of
        // 1800 frames without a jump.
        Assert.True(jump.IsTriggered);
        Assert.False(jumpedBeforeTrigger);
        // The hop lifts the model most of its 0.8 and lands back on the walk; the walk swings the legs.
        Assert.InRange(highest, 0.6f, 0.8f);
        Assert.True(hipAngles.Max() > 15f && hipAngles.Min() < -15f, $"hip swing {hipAngles.Min():0} to {hipAngles.Max():0}");
        // The first set holds the states that must have been seen; the character may have been in
        // others as well.
        Assert.Superset(new HashSet<string> { "Sit", "Jump", "Fall" }, playerStates);
        Assert.Empty(Warnings);
    }
}
