/*
 * Exercises ProfileChip, a button that shows an avatar picture and the user's name, against a
 * local avatar list, stored preferences and a web source played by a loopback server. Chip() wires
 * the object and steps one frame, so stored values a test relies on are written before it is
 * called. A tap starts a pick that ends some frames later, and the tests step the host until the
 * chip's state shows the result.
 */
using Brevalon.Engine;
using Brevalon.Framework.Foundation;
using Brevalon.Game;
using Brevalon.Tests.Support;
using Brevalon.Toolkit.Users;

namespace Brevalon.Tests.Game;

public class ProfileChipTests : GameTest
{
    private static readonly string[] Avatars = ["avatars/avatar1.png", "avatars/avatar2.png", "avatars/avatar3.png"];

    private ProfileChip Chip()
    {
        var root = Make("Chip", typeof(KorLocalRandomUserController));
        var local = root.GetComponent<KorLocalRandomUserController>()!;
        local.avatars.AddRange(Avatars);
        var avatar = new SceneObject(World, "Avatar");
        avatar.Transform.SetParent(root.Transform, false);
        var name = new SceneObject(World, "Name");
        name.Transform.SetParent(root.Transform, false);
        root.AddComponent<RectTransform>();
        var chip = root.AddComponent<ProfileChip>();
        chip.chipButton = root.AddComponent<Button>();
        chip.avatarImage = avatar.AddComponent<Image>();
        chip.nameLabel = name.AddComponent<TextLabel>();
        chip.localAvatars = local;
        // The chip's references are all assigned before this first step, so they are in place when
        // its components start.
        Host.Step();
        return chip;
    }

    [Fact]
    public void It_shows_the_first_avatar_and_the_user_records_name_then_a_tap_picks_another_that_is_kept()
    {
        var chip = Chip();
        Host.Step(2);

        // With nothing stored, the first entry of the local list is the default.
        Assert.Equal(Avatars[0], chip.avatarImage!.texture);
        Assert.Equal(ImageShape.Texture, chip.avatarImage.shape);
        Assert.Equal("You", chip.nameLabel!.text);

        chip.chipButton!.OnClick.Invoke();
        Host.Step(60);

        // The pick has to differ from the avatar on show, so with three entries it comes from the
        // other two.
        Assert.NotEqual(Avatars[0], chip.CurrentAvatar);
        Assert.Contains(chip.CurrentAvatar, Avatars);
        Assert.Equal(chip.CurrentAvatar, chip.avatarImage.texture);
        // This is the key that the next test fills by hand to stand for an earlier run.
        Assert.Equal(chip.CurrentAvatar, Store.GetString(ProfileChip.AvatarKey));
        Assert.False(chip.IsPicking);
    }

    [Fact]
    public void A_stored_avatar_and_name_come_back_on_the_next_run()
    {
        // Written before the chip is built, and the third entry rather than the first, so a match
        // cannot be the default.
        Store.SetString(ProfileChip.AvatarKey, Avatars[2]);
        KhcPrefKeys.UserInfo.SetObject(new Brevalon.Framework.Level.KhcUserInfoEntity("Robin"));

        var chip = Chip();
        Host.Step(2);

        Assert.Equal(Avatars[2], chip.CurrentAvatar);
        Assert.Equal("Robin", chip.nameLabel!.text);
    }

    [Fact]
    public void With_the_web_source_on_a_tap_shows_a_downloaded_picture_and_a_failure_falls_back_to_the_local_set()
    {
        using var server = new LoopbackServer();
        // With three dollar signs only triple braces interpolate, so the single and double braces
        // of the JSON stay literal. The reply points to a picture on the same server.
        server.Text("api", $$$"""{"results":[{"picture":{"large":"{{{server.Url("face.png")}}}"}}]}""")
              .Bytes("face.png", TestImages.Png(16, 16, 250, 120, 0), "image/png");
        Store.SetInt(ProfileChip.WebAvatarsKey, 1);
        var chip = Chip();
        // The test server speaks plain HTTP on the loopback address, which this policy has to
        // allow before the tap sends its request.
        Brevalon.Engine.Web.Policy = WebPolicy.Default with { AllowLoopbackHttp = true };
        KorRandomUserApiRestClient.Url = server.Url("api");

        chip.ChangeAvatar();
        StepWhile(() => chip.DownloadedAvatar is null);

        Assert.Same(chip.DownloadedAvatar, chip.avatarImage!.RuntimeTexture);
        // CurrentAvatar names an entry of the local list, so it is null while a downloaded picture
        // is shown.
        Assert.Null(chip.CurrentAvatar);
        var first = chip.DownloadedAvatar!;

        KorRandomUserApiRestClient.Url = server.Url("missing");
        // The picture can be visible before the pick has ended, so the test waits for that before
        // it asks for another.
        StepWhile(() => chip.IsPicking);
        chip.ChangeAvatar();
        // CurrentAvatar was null after the download; it becomes a path again once the failed
        // request has led to a local pick.
        StepWhile(() => chip.CurrentAvatar is null);

        Assert.Contains(chip.CurrentAvatar, Avatars);
        Assert.Null(chip.avatarImage.RuntimeTexture);
        Assert.True(first.IsDisposed, "the downloaded picture is freed once replaced");
        Assert.Contains(Warnings, w => w.Contains("No avatar from the web") && w.Contains("HTTP 404"));
    }

    /// <summary>
    /// Steps frames for as long as the condition holds. A download finishes in real time, not
    /// simulated time, so the limit is 5 s on a stopwatch, and the short sleep gives other threads
    /// time to work between frames.
    /// </summary>
    private void StepWhile(Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (condition())
        {
            Assert.True(clock.Elapsed.TotalSeconds < 5, "timed out");
            Host.Step();
            Thread.Sleep(1);
        }
    }
}
