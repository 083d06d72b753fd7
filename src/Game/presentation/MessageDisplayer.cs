using System.Numerics;
using Keldra.Tools;
using TapRally.Engine;
using TapRally.Engine.Routines;
using TapRally.Engine.UI;

/// <summary>
/// Short text messages that rise a little and fade out, from a pool of text objects made from the
/// first template in <see cref="ObjectPool.prefabs"/> (which must carry a text). Each message
/// rises by <see cref="fadeDist"/>.y over 1 / effectSpeed seconds, holds its alpha for the first
/// half and fades to 0 over the second, spends one more frame invisible at the top, and then goes
/// back to the pool switched off, at alpha 1, still under the displayer.
/// </summary>
/// <remarks>
/// Messages run in the frame segment tied to the displayer's object: if it is deactivated or
/// destroyed they stop where they are, their texts left on and part-faded. The pool grows to the
/// most messages shown at once.
/// </remarks>
public class MessageDisplayer : ObjectPool
{
    /// <summary>How far a message rises; only its vertical component is used.</summary>
    public Vector2 fadeDist;

    /// <summary>The local position under the displayer at which a message starts.</summary>
    public Vector2 offset;

    /// <summary>Shows <paramref name="message"/> in <paramref name="fontSize"/>, rising and fading over 1 / <paramref name="effectSpeed"/> seconds (which must be positive); its first step runs in this call.</summary>
    public void DisplayMessage(string message, int fontSize, float effectSpeed)
    {
        // NOTE: the pool is asked for an all-zero rotation, which the engine reads as no turn.
        var pooled = Get(prefabs[0], Vector3.Zero, default)!;
        var text = pooled.GetComponent<Text>()!;
        text.Content = message;
        text.FontSize = fontSize;
        text.Transform.SetParent(Transform, worldPositionStays: false);
        text.Transform.LocalPosition = new Vector3(offset.X, offset.Y, 0f);
        World.Timing.Run(Fade(text, effectSpeed), Segment.Frame, GameObject);
    }

    private IEnumerator<Wait> Fade(Text messageText, float effectSpeed)
    {
        var effectProgress = 0f;
        while (effectProgress < 1f)
        {
            effectProgress = MathX.MoveTowards(effectProgress, 1f, World.Time.DeltaTime * effectSpeed);

            // The rise is straight up: fadeDist.x has no effect.
            messageText.Transform.LocalPosition = new Vector3(offset.X, offset.Y + (effectProgress * fadeDist.Y), 0f);
            if (effectProgress > 0.5f)
            {
                messageText.ToOpacity((1f - effectProgress) * 2f);
            }

            yield return Wait.NextPass;
        }

        messageText.ToOpacity(1f);
        messageText.GameObject.SetActive(false);
    }
}
