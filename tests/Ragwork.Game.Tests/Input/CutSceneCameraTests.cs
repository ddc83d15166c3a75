/*
 * Follows a cut-scene camera as it takes over from the main camera and gives the view back. Enable
 * starts half a second of black, after which the view, the listener, the player's interface and
 * the control block switch together; a timed view or a call to Disable leads back through another
 * half second. Watch steps the time and checks each frame, and the two view helpers check the
 * state between steps. Sample times sit just before and just after a switch. A last test covers
 * dragging the shop's camera pivot.
 */
using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Audio;
using Ragwork.Engine.Rendering;
using Ragwork.Engine.UI;
using Ragwork.Game.Tests.UI;
using Ragwork.Input;
using Ragwork.Level;

namespace Ragwork.Game.Tests.Input;

/// <summary>A level interface, the main camera rig and a cut-scene camera looking at something, with the level events raised.</summary>
public sealed class CutSceneCameraTests : InterfaceFixture, IDisposable
{
    private readonly CameraController _main;
    private readonly CutSceneCamera _cut;
    /// <summary>
    /// Kept in a field so that Dispose removes the same delegate from the static event that the
    /// constructor added.
    /// </summary>
    private readonly Action<string, int, string?> _onEvent;
    private readonly List<string> _events = [];

    public CutSceneCameraTests()
    {
        _main = CameraRig.Create(new Vector3(0, 2, -3), 0f);
        var go = new GameObject("CutCam_Lava");
        go.transform.Position = new Vector3(9, 5, 36);
        go.AddComponent<Camera>();
        go.AddComponent<AudioListener>();
        _cut = go.AddComponent<CutSceneCamera>();
        // A null name, which is raised when the view goes back to the main camera, is written as
        // the word "null" so that the order of events can be compared as text.
        _onEvent = (kind, _, name) => _events.Add(kind + " " + (name ?? "null"));
        LevelTelemetry.Raised += _onEvent;
    }

    /// <summary>
    /// Implemented on the interface so that the test runner's call lands here; the plain Dispose()
    /// inside is the inherited one.
    /// </summary>
    void IDisposable.Dispose()
    {
        LevelTelemetry.Raised -= _onEvent;
        Dispose();
    }

    /// <summary>
    /// A view counts as on only with both its camera and its listener enabled, so a half-done
    /// switch shows up as neither view being on.
    /// </summary>
    private bool MainOn => _main.camera!.enabled && _main.audioListener!.enabled;

    private bool CutOn => _cut.camera!.enabled && _cut.audioListener!.enabled;

    /// <summary>Runs the seconds frame by frame, checking on every frame that exactly one view is on.</summary>
    private void Watch(float seconds, bool mainMayGoOff = true)
    {
        // Rounded because the float quotient may fall just under a whole number, and plain
        // truncation would then run one frame too few.
        for (var i = 0; i < (int)MathF.Round(seconds / Frame); i++)
        {
            Frames(1);
            // Exclusive or fails both when the two views are on together and when neither is.
            Assert.True(MainOn ^ CutOn, $"main {MainOn}, cut {CutOn}");
            Assert.True(mainMayGoOff || MainOn, "the main camera went off");
        }
    }

    private void AssertMainView()
    {
        Assert.True(MainOn);
        Assert.False(CutOn);
        Assert.Equal(1f, Ui.playerUI!.alpha);
        Assert.False(InputManager.controlsBlocked);
    }

    private void AssertCutView()
    {
        Assert.True(CutOn);
        Assert.False(MainOn);
        Assert.Equal(0f, Ui.playerUI!.alpha);
        Assert.False(Ui.playerUI.blocksRaycasts);
        Assert.True(InputManager.controlsBlocked);
    }

    [Fact]
    public void Made_it_is_off_and_draws_over_the_main_camera()
    {
        Frames(1);

        Assert.False(CutOn);
        Assert.Equal(1f, _cut.camera!.depth);
        Assert.True(MainOn);
    }

    [Fact]
    public void Enable_0_stays_on_until_Disable_each_switch_through_half_a_second_of_black()
    {
        Frames(1);
        // Zero means no time limit: the view stays until Disable is called.
        _cut.Enable(0f);
        // Stops just short of the switch at 0.5 s: the screen is nearly black, but the main camera
        // is still the one in use.
        Watch(0.45f);
        AssertMainView();
        Assert.True(Black > 0.8f, $"black {Black}");

        Watch(0.1f);
        AssertCutView();
        Assert.Equal(["cutScene CutCam_Lava"], _events);

        Watch(10f);
        AssertCutView();
        Assert.Equal(0f, Black);

        _cut.Disable();
        Watch(0.45f);
        AssertCutView();
        Watch(0.1f);
        AssertMainView();
        Watch(1f);
        Assert.Equal(0f, Black);
        Assert.Equal(["cutScene CutCam_Lava", "cutScene null"], _events);
    }

    [Fact]
    public void Enable_3_shows_the_view_for_3_s_after_the_first_fade_then_switches_back_through_another()
    {
        Frames(1);
        _cut.Enable(3f);
        // The switch in comes at 0.5 s, the view lasts until 3.5 s, and the switch back ends at 4
        // s. The checks are at 0.55, 3.45, 3.9 and 4.1 s.
        Watch(0.55f);
        AssertCutView();
        Watch(2.9f); // 3.45 s in
        AssertCutView();
        Watch(0.45f); // 3.9 s: the view still shows while the black comes down
        AssertCutView();
        Assert.True(Black > 0.8f);
        Watch(0.2f); // 4.1 s
        AssertMainView();
        Watch(1f);
        Assert.Equal(0f, Black);
        Assert.Equal(["cutScene CutCam_Lava", "cutScene null"], _events);
    }

    [Fact]
    public void Disable_before_the_switch_in_has_finished_never_turns_the_main_camera_off()
    {
        Frames(1);
        _cut.Enable(3f);
        Watch(0.25f, mainMayGoOff: false);

        _cut.Disable();
        // Six seconds is longer than the whole four-second run of Enable(3), so a switch still
        // pending after Disable would be caught here.
        Watch(6f, mainMayGoOff: false);

        AssertMainView();
        Assert.Equal(0f, Black);
        // The event belongs to the switch and not to the call of Enable, so a cancelled switch
        // raises none, not even the one with a null name.
        Assert.Empty(_events);
    }

    [Fact]
    public void Enabling_again_while_on_starts_the_timed_view_afresh()
    {
        Frames(1);
        _cut.Enable(0f);
        Watch(1f);
        _cut.Enable(1f);
        Watch(2.2f); // 0.5 of black, then 1 s, then the switch-out's 0.5
        AssertMainView();
        // The second Enable goes through black again and raises its event again, though the cut
        // view was already on.
        Assert.Equal(["cutScene CutCam_Lava", "cutScene CutCam_Lava", "cutScene null"], _events);
    }

    [Fact]
    public void A_shop_drag_turns_the_pivot_about_the_vertical_by_the_sideways_movement_only()
    {
        var pivot = new GameObject("ShopPivot").transform;
        pivot.Rotation = EulerMath.FromEuler(20f, 10f, 0f);
        var go = new GameObject("ShopDrag");
        go.AddComponent<RectTransform>();
        var shop = go.AddComponent<ShopCamera>();
        shop.cameraPivot = pivot;
        shop.sensetivity = 0.3f;
        var before = pivot.Rotation;

        shop.OnBeginDrag(new PointerEventData(0) { delta = new Vector2(40, 0) });
        shop.OnDrag(new PointerEventData(0) { delta = new Vector2(0, 80) });
        // Neither the start of the drag, despite its 40 sideways, nor a purely vertical movement
        // may turn the pivot.
        Assert.Equal(before, pivot.Rotation);

        shop.OnDrag(new PointerEventData(0) { delta = new Vector2(50, 0) });
        shop.OnDrop(new PointerEventData(0) { delta = new Vector2(40, 0) });

        var e = pivot.EulerAngles;
        // Only the 50 from OnDrag counts: 50 × 0.3 = 15, added to the starting 10. Had the drop's
        // 40 counted too, the result would be 37.
        Assert.Equal(25f, e.Y, 2);
        Assert.Equal(20f, e.X, 2);
        // An angle a hair below zero may read as almost 360, so the distance to the nearer end is
        // compared.
        Assert.Equal(0f, MathF.Min(e.Z, 360f - e.Z), 2);
    }
}
