using Keldra.Tools;
using Microsoft.Extensions.Logging;
using TapRally.Engine;

namespace Keldra.GameManagement;

/// <summary>
/// Applies one of several design settings (the <see cref="DesignSetting"/> components on its
/// object, in order) when enabled, and after each completed level stores a different, randomly
/// chosen index for the next race under "design setting index".
/// </summary>
/// <remarks>
/// A stored index outside the settings (a hand-edited settings file) counts as 0, with one warning,
/// rather than stopping the scene.
/// </remarks>
public abstract class DesignManagerBase : Behaviour
{
    /// <summary>The stored setting holding the index of the current design setting.</summary>
    public const string DesignSettingIndexKey = "design setting index";

    /// <summary>Use <see cref="settingIndex"/> in place of the stored index.</summary>
    public bool doSetManually;

    /// <summary>The setting to use when <see cref="doSetManually"/> is true.</summary>
    public int settingIndex;

    /// <summary>The setting in use.</summary>
    protected DesignSetting Setting => Settings[Index];

    private int Index
    {
        get
        {
            if (doSetManually)
            {
                return settingIndex;
            }

            var stored = World.Settings.GetInt(DesignSettingIndexKey);
            if ((uint)stored < (uint)Settings.Length)
            {
                return stored;
            }

            World.Log.LogWarning("stored \"{Key}\" {Index} names no design setting (there are {Count}); using the first", DesignSettingIndexKey, stored, Settings.Length);
            return 0;
        }
    }

    private DesignSetting[] Settings => GameObject.GetComponents<DesignSetting>();

    /// <summary>Applies <see cref="Setting"/> to the scene.</summary>
    protected abstract void ApplySetting();

    protected override void OnEnable() => ApplySetting();

    /// <summary>Chooses the next race's setting: a random index other than the current stored one.</summary>
    protected void OnLevelCompleted()
    {
        var settings = World.Settings;
        var current = settings.GetInt(DesignSettingIndexKey);
        settings.SetInt(DesignSettingIndexKey, RandomVal.NonMatchingRandomValue(current, 0, Settings.Length));
    }
}
