namespace Keldra.Tools;

/// <summary>A float that only goes up: it keeps the largest value written to it, starting from 0.</summary>
public sealed class RatchetFloat
{
    private float _ratchetValue;

    public float RatchetValue
    {
        get => _ratchetValue;
        set
        {
            if (_ratchetValue < value)
            {
                _ratchetValue = value;
            }
        }
    }
}
