/*
 * Lays out the real ride scene at several screen sizes and compares screen rectangles, to prove
 * that the trick card and the leaderboard stay on screen and clear of the controls. The worst case
 * is forced first: controls switched on, card expanded, board open and asked for more rows than
 * usual. Layout has to run before and after the board is fitted, since the rectangles read
 * afterwards come from the latest pass. A count of the controls compared keeps the test from
 * passing on an empty scene.
 */
using Motoville.Engine.UI;
using Motoville.Game.content.bikes;
using Motoville.Game.content.cameras;
using Motoville.Game.content.customization;
using Motoville.Game.content.menu;
using Motoville.Game.content.online;
using Motoville.Game.content.ragdoll;
using Motoville.Game.content.scenes;
using Motoville.Game.content.sounds;
using Motoville.Game.content.stunts;
using Motoville.Game.content.tricks;
using Motoville.Game.Tests.support;

namespace Motoville.Game.Tests.Tricks;

/// <summary>
/// The trick card, grown for a combo, and the room leaderboard with every row it can show, on screens from 800x600
/// to 4K: on screen, over none of the ride's controls.
/// </summary>
public class TrickCardLayoutTests
{
    /// <summary>
    /// Names of the scene objects the cards must not cover. A new on-screen control is only guarded
    /// once its name is added here; a name that is not found is skipped without failing by itself.
    /// </summary>
    private static readonly string[] Controls =
    [
        RideControlsBuilder.ModeButtonName, RideSettingsBuilder.OpenName, RideControlsBuilder.JoystickName,
        StuntContent.ButtonsName, BikeTemplateBuilder.ThrottleButtonName, RideControlsBuilder.BrakeName,
        BikeTemplateBuilder.SecondThrottleButtonName, RideControlsBuilder.LeftName, RideControlsBuilder.RightName,
        BikeTemplateBuilder.WheelieButtonName, RideControlsBuilder.SkidHolderName, CameraSwitchContent.ButtonName,
        CutButtonContent.ButtonName, BikeTemplateBuilder.ExhaustButtonName, ChatPanelBuilder.PanelName, WorkshopContent.EnterButtonName,
        RespawnContent.ButtonName, SpeedometerBuilder.GaugeName, RideControlsBuilder.HelpHintName,
        PauseMenuBuilder.OpenName,
    ];

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(3840, 2160)]
    public void The_trick_card_and_the_leaderboard_cover_no_control(int width, int height)
    {
        using var ride = new RideFixture(jm: 0);
        ride.Host.RunFrames(2);
        ride.Do(() =>
        {
            // Every control and both cards counted as shown, whichever control mode is on.
            var show = Controls.Append(TrickContent.CardName).ToHashSet();
            // ToList finishes the search before the first SetActive, so switching objects on
            // cannot disturb the enumeration. Names can repeat, hence the loop over matches and
            // not a single Find.
            foreach (var go in ride.Context.Objects.All.Where(o => show.Contains(o.Name)).ToList()) go.SetActive(true);
            ride.Context.Objects.FindObjectOfType<Game.Tricks.TrickHud>()!.SetExpanded(true);
            var board = ride.Context.Objects.FindObjectOfType<Game.Tricks.RoomLeaderboard>()!;
            board.Toggle();
            UiSystem.Find(ride.Context)!.UpdateLayout(width, height);
            // Fit is asked for four rows beyond LeaderboardBuilder.Rows, so the board has to limit
            // itself to the room available.
            board.Fit(LeaderboardBuilder.Rows + 4);
            // Without this second pass the checks below would read the panel's rectangle from
            // before Fit changed it.
            UiSystem.Find(ride.Context)!.UpdateLayout(width, height);
            // The joystick exemption further down relies on this: the board may lie over the
            // stick's area only while touches pass through it.
            Assert.False(ride.Context.Objects.Find(LeaderboardBuilder.PanelName)!.GetComponent<Image>()!.BlocksTouches);
            // However many riders, the board shows the top three even beside the workshop button.
            Assert.True(board.RowsShown >= 3, $"{board.RowsShown} rows fit at {width}x{height}");
            foreach (var card in new[] { TrickContent.CardName, LeaderboardBuilder.PanelName })
            {
                var r = ride.Context.Objects.Find(card)!.GetComponent<RectLayout>()!.ScreenRect;
                Assert.True(r.X >= 0f && r.Y >= 0f && r.Right <= width && r.Bottom <= height, $"{card} leaves the {width}x{height} screen");
                int checkedControls = 0;
                foreach (var name in Controls)
                {
                    var go = ride.Context.Objects.Find(name);
                    if (go?.GetComponent<RectLayout>() is not { } layout) continue;
                    // The stick's area is not drawn, and the board lets touches through to it.
                    if (card == LeaderboardBuilder.PanelName && name == RideControlsBuilder.JoystickName) continue;
                    checkedControls++;
                    var c = layout.ScreenRect;
                    // Rectangles overlap when they cross on both axes. The half pixel forgives
                    // rounding: a card ending at 300 and a control starting at 299.6 count as
                    // touching, since 299.6 is not below 299.5.
                    bool overlap = r.X < c.Right - 0.5f && c.X < r.Right - 0.5f && r.Y < c.Bottom - 0.5f && c.Y < r.Bottom - 0.5f;
                    Assert.False(overlap, $"{card} covers {name} at {width}x{height}");
                }
                // With 20 names, at least 11 must have been compared. Renamed or missing controls
                // would otherwise slip through the skip above and leave nothing tested.
                Assert.True(checkedControls > Controls.Length / 2, $"only {checkedControls} controls found");
            }
        });
    }
}
