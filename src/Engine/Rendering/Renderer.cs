namespace TapRally.Engine.Rendering;

/// <summary>
/// Base of everything that draws a scene object: its material slots and shadow flags. Slots hold
/// shared materials until game code reads <see cref="Materials"/> or <see cref="Material"/>; from
/// then on each slot holds this renderer's own copy, named "&lt;name&gt; (Instance)", so that
/// changes stay on this renderer and never reach the shared material or other objects.
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material[] _slots = [];
    private bool[] _own = [];

    /// <summary>Number of material slots.</summary>
    public int MaterialCount => _slots.Length;

    /// <summary>Casts shadows on other surfaces.</summary>
    public bool CastShadows { get; set; } = true;

    public bool ReceiveShadows { get; set; } = true;

    /// <summary>The first slot's material as it is now (shared, or this renderer's copy once made), or null without slots.</summary>
    public Material? SharedMaterial
    {
        get => _slots.Length > 0 ? _slots[0] : null;
        set
        {
            if (value is null)
            {
                SetSlots([], own: false);
            }
            else if (_slots.Length == 0)
            {
                SetSlots([value], own: false);
            }
            else
            {
                _slots[0] = value;
                _own[0] = false;
            }
        }
    }

    /// <summary>A copy of the slots as they are now; setting replaces them (shared, not copied).</summary>
    public Material[] SharedMaterials
    {
        get => (Material[])_slots.Clone();
        set => SetSlots(value, own: false);
    }

    /// <summary>
    /// This renderer's own copy of the first slot's material, made on first access. Without any
    /// slot a plain white material is made for it.
    /// </summary>
    public Material Material
    {
        get
        {
            if (_slots.Length == 0)
            {
                SetSlots([new Material("Default-Material")], own: false);
            }

            return Own(0);
        }

        set
        {
            if (_slots.Length == 0)
            {
                SetSlots([value], own: true);
            }
            else
            {
                _slots[0] = value;
                _own[0] = true;
            }
        }
    }

    /// <summary>
    /// A new array of this renderer's own copies of every slot (made on first access, the same
    /// copies afterwards). Setting takes the given materials as this renderer's own.
    /// </summary>
    public Material[] Materials
    {
        get
        {
            var result = new Material[_slots.Length];
            for (var i = 0; i < result.Length; i++)
            {
                result[i] = Own(i);
            }

            return result;
        }

        set => SetSlots(value, own: true);
    }

    /// <summary>Appends this renderer's own copies of every slot to <paramref name="results"/> (no array is made).</summary>
    public void GetMaterials(List<Material> results)
    {
        for (var i = 0; i < _slots.Length; i++)
        {
            results.Add(Own(i));
        }
    }

    /// <summary>The material in slot <paramref name="index"/> as it is now, without making a copy (for drawing).</summary>
    public Material GetSharedMaterial(int index) => _slots[index];

    /// <summary>True once slot <paramref name="index"/> holds this renderer's own material.</summary>
    public bool HasOwnMaterial(int index) => _own[index];

    private Material Own(int index)
    {
        if (!_own[index])
        {
            _slots[index] = _slots[index].Clone();
            _own[index] = true;
        }

        return _slots[index];
    }

    private void SetSlots(Material[] materials, bool own)
    {
        for (var i = 0; i < materials.Length; i++)
        {
            ArgumentNullException.ThrowIfNull(materials[i], nameof(materials));
        }

        _slots = (Material[])materials.Clone();
        _own = new bool[_slots.Length];
        Array.Fill(_own, own);
    }
}
