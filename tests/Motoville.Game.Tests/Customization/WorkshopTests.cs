/*
 * Plays the workshop in the ride scene through the same objects the game uses: OficinaSystem opens
 * and closes it, OficinaMenu lists its contents, and mecanica.Owner is the local bike that carries
 * the parts. Control goes from EnterOficina(true) to a category's GetPieces, then to a part's
 * SetPiece. EnterOficina(false) undoes one level at a time, so its effect depends on
 * menu.onPieces. Tests change state in ride.Do, let frames pass where the scene has to react, and
 * read the result back with ride.Read.
 */
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Input;
using Motoville.Engine.Maths;
using Motoville.Engine.UI;
using Motoville.Game.content.customization;
using Motoville.Game.crash;
using Motoville.Game.customization;
using Motoville.Game.menus.texts;
using Motoville.Game.Tests.support;

namespace Motoville.Game.Tests.Customization;

/// <summary>The workshop of the real ride scene, entered with the real street bike.</summary>
public class WorkshopTests
{
    /// <summary>
    /// The fixed height lets the tests offset along Z alone, so the offset is the exact distance
    /// from this point.
    /// </summary>
    private static Vector3 Pad => WorkshopContent.PadPosition with { Y = 0.02f };

    /// <summary>
    /// The limit is strict: at 3.0 units entry is refused, at 2.99 it is allowed. CanEnter is asked
    /// directly for the distances, while the button itself is checked after a few frames.
    /// </summary>
    [Fact]
    public void The_enter_button_shows_only_below_three_units_and_never_while_thrown_off()
    {
        using var ride = new RideFixture();
        var shop = ride.Read(() => OficinaSystem.Instance!);
        var link = ride.Read(() => mecanica.Owner!);
        foreach (var (distance, expected) in new[] { (3.0f, false), (3.2f, false), (2.99f, true), (0.5f, true) })
        {
            ride.Place(Pad + new Vector3(0f, 0f, distance), 0f);
            Assert.True(expected == ride.Read(() => shop.CanEnter(link)), $"at {distance} units");
        }
        ride.Place(Pad + new Vector3(0f, 0f, 1f), 0f);
        ride.Host.RunSeconds(0.05);
        Assert.True(ride.Read(() => shop.enterOficinaBtn!.ActiveSelf));

        var crash = ride.Read(() => ride.Bike.GetComponent<mlkcaido>()!);
        // The bike still stands one unit from the pad, so the flag is the only thing changed that
        // can hide the button.
        ride.Do(() => crash.dislodged.Value = true);
        ride.Host.RunSeconds(0.05);
        Assert.False(ride.Read(() => shop.enterOficinaBtn!.ActiveSelf), "shown while the rider is thrown off");
    }

    // E next to the pad enters: the screen replaces the riding controls, crash detection is off and the bike stays
    // pinned on the pad with the throttle held; back from the part list returns to the categories (publishing the
    // paint), a second back leaves and everything comes back.
    [Fact]
    public void Entering_pins_the_bike_and_back_steps_from_the_parts_to_the_categories_and_out()
    {
        using var ride = new RideFixture();
        var shop = ride.Read(() => OficinaSystem.Instance!);
        var menu = ride.Read(() => OficinaMenu.Instance!);
        var link = ride.Read(() => mecanica.Owner!);
        var crash = ride.Read(() => ride.Bike.GetComponent<mlkcaido>()!);
        // 1.5 units is inside the 3 unit limit, so the enter button is on offer when E goes down.
        ride.Place(Pad + new Vector3(0f, 0f, -1.5f), 0f);
        ride.Host.RunSeconds(0.05);
        ride.Key(KeyCode.E, true);
        ride.Host.RunSeconds(0.05);
        // E is let go before the riding keys are held, so the next stage tests only W and D.
        ride.Key(KeyCode.E, false);
        Assert.True(ride.Read(() => link.isOnShop.Value));
        ride.Do(() =>
        {
            Assert.True(shop.oficinaCanvas!.ActiveSelf);
            Assert.False(shop.ControllerCanvas!.ActiveSelf);
            Assert.False(crash.Enabled);
            Assert.False(shop.enterOficinaBtn!.ActiveSelf);
            Assert.False(menu.onPieces);
            // One entry for each category. Later steps pick them by position: 0 is the exhaust and
            // 2 is the tank.
            Assert.Equal(5, menu.Contents.Count);
            Assert.All(shop.objsToDeactivate, o => Assert.False(o.ActiveSelf));
        });

        // An unpinned bike would travel and turn far past the 0.05 unit and 1 degree allowed
        // below.
        ride.Hold(1.5, KeyCode.W, KeyCode.D);
        var at = ride.Position;
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(Pad.X, Pad.Z)) < 0.05f, $"bike at {at}");
        Assert.True(MathF.Abs(MathX.AngleDifference(ride.Heading, WorkshopContent.PadHeading)) < 1f, $"heading {ride.Heading}");

        // The tank: its parts, then the sport fairing fitted with both paints offered.
        var tank = ride.Read(() => link.categories.Single(c => c.categoryName == TextKeys.SlotTank));
        // GetPieces refills the same Contents list, so from here an index means a part of the tank
        // and no longer a category.
        ride.Do(() => menu.Contents[2].GetComponent<CategoryHolder>()!.GetPieces());
        Assert.True(ride.Read(() => menu.onPieces));
        Assert.Equal(3, ride.Read(() => menu.Contents.Count));
        // Opening a category aims the camera: the pivot moves to the category's own point and the
        // middle orbit takes its radius.
        Assert.True(Vector3.Distance(ride.Read(() => tank.pivoPosition!.Transform.Position), ride.Read(() => mecanica.pivoCamera!.Transform.Position)) < 1e-4f);
        Assert.Equal(tank.radius, ride.Read(() => mecanica.orbitCamera!.MiddleOrbit.Radius));
        // The position in the list is also the part's index: entry 1 makes active 1, which is
        // tank.pieces[1] below.
        ride.Do(() => menu.Contents[1].GetComponent<PieceHolder>()!.SetPiece());
        Assert.Equal(1, ride.Read(() => tank.active.Value));
        Assert.Equal(new[] { "Primary", "Secondary" }, ride.Read(() => OficinaDropdownController.Instance!.Names.ToArray()));
        Assert.True(ride.Read(() => menu.ColorSelector!.ActiveSelf));

        // A drag in the picker paints the fairing locally; back publishes it and stays inside.
        var red = new Color4(0.9f, 0.1f, 0.1f, 1f);
        ride.Do(() => OficinaColorPickerController.Instance!.ChangeColorFalse(red));
        Assert.Equal(red, ride.Read(() => tank.pieces[1].PrimaryColor.material!.MainColor));
        // The drag changes only the material on this machine. The networked value must keep the
        // old colour until back is pressed, or each small movement of the picker would be
        // published.
        Assert.NotEqual(red, ride.Read(() => tank.pieces[1].primary.Value));
        // With the part list open this call closes only that list: it publishes the paint, clears
        // onPieces and restores the normal camera radius, while isOnShop stays true.
        ride.Do(() => shop.EnterOficina(false));
        Assert.Equal(red, ride.Read(() => tank.pieces[1].primary.Value));
        Assert.True(ride.Read(() => link.isOnShop.Value), "back from the part list left the workshop");
        Assert.False(ride.Read(() => menu.onPieces));
        Assert.Equal(mecanica.realRadius, ride.Read(() => mecanica.orbitCamera!.MiddleOrbit.Radius));

        // onPieces is now false, so the very same call leaves the workshop.
        ride.Do(() => shop.EnterOficina(false));
        ride.Host.RunSeconds(0.05);
        ride.Do(() =>
        {
            Assert.False(link.isOnShop.Value);
            Assert.False(shop.oficinaCanvas!.ActiveSelf);
            Assert.True(shop.ControllerCanvas!.ActiveSelf);
            Assert.True(crash.Enabled);
            // The siren control is left out, so this test says nothing about whether it is shown
            // after leaving. The object's name is the failure message, to tell which one stayed
            // off.
            Assert.All(shop.objsToDeactivate.Where(o => o.Name != Motoville.Game.content.effects.SirenButtonContent.ControlName), o => Assert.True(o.ActiveSelf, o.Name));
        });
    }

    // The exhaust parts have no paint: the selector hides and the dropdown is empty. A part with only its secondary
    // material lists only "Secondary" and the picker shows the secondary colour.
    [Fact]
    public void The_paint_controls_follow_the_fitted_parts_materials()
    {
        using var ride = new RideFixture();
        var shop = ride.Read(() => OficinaSystem.Instance!);
        var menu = ride.Read(() => OficinaMenu.Instance!);
        var link = ride.Read(() => mecanica.Owner!);
        ride.Do(() => shop.EnterOficina(true));
        ride.Host.RunSeconds(0.05);

        // Contents[0] is a category here, but after GetPieces the list holds its parts, so
        // Contents[2] on the next line is the third exhaust part.
        ride.Do(() => menu.Contents[0].GetComponent<CategoryHolder>()!.GetPieces());
        ride.Do(() => menu.Contents[2].GetComponent<PieceHolder>()!.SetPiece());
        Assert.False(ride.Read(() => menu.ColorSelector!.ActiveSelf));
        Assert.Empty(ride.Read(() => OficinaDropdownController.Instance!.Names.ToArray()));

        // Goes back to the categories. Without this step Contents[2] would still be an exhaust
        // part, with no CategoryHolder to open.
        ride.Do(() => shop.EnterOficina(false));
        var tank = ride.Read(() => link.categories.Single(c => c.categoryName == TextKeys.SlotTank));
        // Makes a part with only a secondary material. It has to happen before SetPiece, whose
        // result the dropdown shows.
        ride.Do(() => tank.pieces[2].PrimaryColor.enabled = false);
        ride.Do(() => menu.Contents[2].GetComponent<CategoryHolder>()!.GetPieces());
        ride.Do(() => menu.Contents[2].GetComponent<PieceHolder>()!.SetPiece());
        Assert.Equal(new[] { "Secondary" }, ride.Read(() => OficinaDropdownController.Instance!.Names.ToArray()));
        var secondary = ride.Read(() => tank.pieces[2].SecondaryColor.material!.MainColor);
        // "Secondary" is now the first and only entry, so a picker that took the first entry for
        // the primary colour would fail here.
        Assert.Equal(secondary, ride.Read(() => menu.ColorSelector!.GetComponentInChildren<ColorPicker>()!.Color));
        Assert.True(ride.Read(() => menu.ColorSelector!.ActiveSelf));
    }

    // A drag across free screen space turns the workshop view and never the bike; a drag that starts on the part list
    // leaves the view alone; the wheel zooms within limits.
    [Fact]
    public void A_drag_turns_the_workshop_view_not_the_bike_and_the_wheel_zooms()
    {
        using var ride = new RideFixture();
        var shop = ride.Read(() => OficinaSystem.Instance!);
        ride.Place(Pad, 0f);
        ride.Do(() => shop.EnterOficina(true));
        ride.Host.RunSeconds(0.2);
        var rig = ride.Read(() => mecanica.orbitCamera!);
        var size = ride.Read(() => new Vector2(ride.Context.Screen.Width, ride.Context.Screen.Height));

        // Makes a horizontal drag of dx pixels in ten equal moves and returns the signed change of
        // the view's heading. A frame passes after each event so that each one is handled on its
        // own, and the final pointer up lets the next drag start fresh.
        float Drag(Vector2 from, float dx)
        {
            float before = ride.Read(() => rig.Heading);
            ride.Do(() => ride.Context.Input.FeedPointerDown(0, from));
            ride.Host.Step();
            for (int i = 1; i <= 10; i++)
            {
                ride.Do(() => ride.Context.Input.FeedPointerMove(0, from + new Vector2(dx * i / 10f, 0f)));
                ride.Host.Step();
            }
            ride.Do(() => ride.Context.Input.FeedPointerUp(0));
            ride.Host.Step();
            return MathX.AngleDifference(before, ride.Read(() => rig.Heading));
        }

        float turned = Drag(size * 0.5f, size.X * 0.2f);
        Assert.True(MathF.Abs(turned) > 20f, $"the view turned {turned}°");
        // A zero steer axis shows that the drag did not reach the bike's steering as well.
        Assert.Equal(0f, ride.Read(() => ride.Bike.customSteerAxis));
        var at = ride.Position;
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(Pad.X, Pad.Z)) < 0.05f);

        // Starts at 90% of the width, over the part list, and ends at 70%. Where the drag starts
        // decides who owns it.
        float onList = Drag(new Vector2(size.X * 0.9f, size.Y * 0.5f), -size.X * 0.2f);
        Assert.True(MathF.Abs(onList) < 0.5f, $"a drag on the list turned the view {onList}°");

        float radius = ride.Read(() => rig.MiddleOrbit.Radius);
        // The last drag ended at 70% of the width, so the pointer is brought back to the centre
        // before the wheel turns.
        ride.Do(() => ride.Context.Input.FeedPointerMove(0, size * 0.5f));
        ride.Host.Step();
        ride.Do(() => ride.Context.Input.FeedScroll(2f));
        ride.Host.Step();
        Assert.True(ride.Read(() => rig.MiddleOrbit.Radius) < radius - 0.3f, "the wheel did not zoom in");
        // Sixty turns of -3 ask for far more than the range allows, so the radius must stop
        // exactly at MaxRadius.
        for (int i = 0; i < 60; i++)
        {
            ride.Do(() => ride.Context.Input.FeedScroll(-3f));
            ride.Host.Step();
        }
        Assert.Equal(Motoville.Game.cameras.switching.DragCamera.MaxRadius, ride.Read(() => rig.MiddleOrbit.Radius));
    }

    /// <summary>
    /// Changes one part and enters the workshop, then reads the report's state. Changing the seat
    /// away from its default proves that the report follows the live bike and not the catalogue.
    /// </summary>
    [Fact]
    public void The_run_report_carries_the_local_bikes_parts_paint_workshop_state_and_clothes()
    {
        using var ride = new RideFixture();
        var link = ride.Read(() => mecanica.Owner!);
        var seat = ride.Read(() => link.categories.Single(c => c.categoryName == TextKeys.SlotSeat));
        ride.Do(() => seat.active.Value = 2);
        ride.Do(() => OficinaSystem.Instance!.EnterOficina(true));
        ride.Host.RunSeconds(0.1);
        ride.Do(() =>
        {
            var state = ride.Context.ReportState;
            // IsType accepts only this exact type, so a change of container in the report breaks
            // the test even when the contents are the same.
            var parts = Assert.IsType<Dictionary<string, int>>(state[CustomizationReport.PartsKey]);
            Assert.Equal(5, parts.Count);
            Assert.Equal(2, parts[TextKeys.SlotSeat]);
            var paint = Assert.IsType<Dictionary<string, Dictionary<string, string>>>(state[CustomizationReport.PaintKey]);
            // Nothing has painted the tank in this test, so the report must give the catalogue's
            // street bike paint.
            Assert.Equal(CustomizationReport.Hex(Motoville.Game.content.bikes.BikeCatalog.StreetBike.Paint), paint[TextKeys.SlotTank]["primary"]);
            Assert.Equal(true, state[CustomizationReport.ShopKey]);
            Assert.Equal(new string('0', 20), state[CustomizationReport.ClothesKey]);
        });
    }
}
