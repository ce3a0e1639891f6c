using Vorn.Protocol.Messages;

namespace Vorn.Client.Tests.Flow;

/// <summary>After the own tank's death the camera follows the tank that destroyed it, until the round's views are gone.</summary>
public class KillerCameraTests
{
    [Theory]
    [InlineData("Ann", 10u)]      // the killer is in sight: followed
    [InlineData("Zed", 1u)]       // no tank in sight carries the name: the own wreck stays in view
    [InlineData("", 1u)]          // died to the edge zone or a mine: nobody to follow
    public void Camera_turns_to_the_killer_in_sight(string killer, uint followed)
    {
        using var h = new ClientHarness();
        h.LoginWithTank(slot: 1);
        h.Receive(Wire.AllPlayers(Wire.Tank(1), Wire.Tank(10), Wire.Tank(11)));
        h.Receive(Wire.Of(new PlayerNameReply([new PlayerNameEntry(10, "Ann"), new PlayerNameEntry(11, "Bob")]), (m, b) => m.Write(b)));
        Assert.Same(h.Client.World.myTank, h.Client.World.CameraTarget);

        h.Receive(Wire.Of(new DeadMessage(3, 5, killer), (m, b) => m.Write(b)));

        Assert.Same(h.Client.World.GameStatePlayer[followed], h.Client.World.CameraTarget);
        // The death screen names the killer, and knows its tank while it is in sight.
        Assert.Equal(killer, h.Client.World.KillerName);
        Assert.Same(followed == 1u ? null : h.Client.World.GameStatePlayer[followed], h.Client.World.Killer);
    }

    [Fact]
    public void Killer_leaving_sight_gives_the_camera_back_to_the_own_wreck()
    {
        using var h = new ClientHarness();
        h.LoginWithTank(slot: 1);
        h.Receive(Wire.AllPlayers(Wire.Tank(1), Wire.Tank(10)));
        h.Receive(Wire.Of(new PlayerNameReply([new PlayerNameEntry(10, "Ann")]), (m, b) => m.Write(b)));
        h.Receive(Wire.Of(new DeadMessage(3, 5, "Ann"), (m, b) => m.Write(b)));

        h.Receive(Wire.AllPlayers(Wire.Tank(1)));

        Assert.Same(h.Client.World.myTank, h.Client.World.CameraTarget);
        Assert.Null(h.Client.World.Killer);
        Assert.Equal("Ann", h.Client.World.KillerName);
    }
}
