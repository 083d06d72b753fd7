using System.Numerics;
using Keldra.Effects;
using TapRally.Engine;
using TapRally.Engine.Routines;

namespace Keldra.GameManagement;

/// <summary>
/// A full-screen tap button: it pops its own object up and takes a tap anywhere on the screen
/// from 0.125 s after it starts to appear; a tap pops it down, makes it unpressable and calls
/// <see cref="OnButtonPressed"/>. It can then reload the scene once its pop-down has reached zero
/// scale.
/// </summary>
/// <remarks>
/// A tap is a press of the primary pointer made in this frame: a press held from an earlier frame
/// does not count, and a tap while the button is not pressable is dropped, not remembered. The
/// button's object has zero scale whenever the button is hidden; the scene starts it so.
/// </remarks>
public abstract class GameManagementButton : Behaviour
{
    /// <summary>Phase rate of the button's pop-up and pop-down: 0.45 s each.</summary>
    public const float PopSpeed = 5f;

    /// <summary>Seconds from the start of the pop-up until a tap is taken.</summary>
    public const float PressDelay = 0.125f;

    /// <summary>A tap is accepted now.</summary>
    internal bool _canPressButton;

    /// <summary>Whether a tap is accepted now.</summary>
    public bool CanPress => _canPressButton;

    /// <summary>Whether the button has taken its tap (it is then popping down, or gone).</summary>
    public bool WasPressed { get; private set; }

    /// <summary>What the button does on an accepted tap; the base does nothing.</summary>
    protected virtual void OnButtonPressed()
    {
    }

    /// <summary>Pops the button up and makes it pressable <see cref="PressDelay"/> seconds later.</summary>
    protected void ShowButton()
    {
        PopupTool.PlayPopup(Transform, PopSpeed);
        World.Timing.Run(EnableButton(), Segment.Frame, tiedTo: GameObject);
    }

    /// <summary>Reloads the active scene once the button's scale is zero (its pop-down ends there exactly).</summary>
    protected void HideButtonAndReloadScene() =>
        World.Timing.Run(_HideButtonAndReloadScene(), Segment.Frame, tiedTo: GameObject);

    protected override void Update()
    {
        if (!World.Input.PointerDown || !_canPressButton)
        {
            return;
        }

        PopupTool.PlayPopdown(Transform, PopSpeed);
        _canPressButton = false;
        WasPressed = true;
        OnButtonPressed();
    }

    private IEnumerator<Wait> EnableButton()
    {
        yield return Wait.ForSeconds(PressDelay);
        _canPressButton = true;
    }

#pragma warning disable IDE1006 // The reload routine keeps the game's own name.
    private IEnumerator<Wait> _HideButtonAndReloadScene()
#pragma warning restore IDE1006
    {
        yield return Wait.Until(IsAtZeroScale);
        World.Scenes.ReloadActive();
    }

    private bool IsAtZeroScale() => MathX.Approximately(Transform.LocalScale, Vector3.Zero);
}
