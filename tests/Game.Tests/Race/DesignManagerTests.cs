/*
 * Tests which design setting a manager applies when its world is built, and which index it stores
 * for the next race when a level completes. The Manager helper builds an object carrying a
 * RecordingManager and numbered settings; the recorder notes the number of the setting applied.
 * The stored index lives in the world's settings, so tests write it before the step that reads it.
 */
using Keldra.GameManagement;
using TapRally.Engine;
using TapRally.Engine.Platform;

namespace TapRally.Game.Tests.Race;

public class DesignManagerTests
{
    [Theory]
    [InlineData(false, 0, 1, 1)]
    [InlineData(true, 2, 1, 2)]
    [InlineData(false, 0, 7, 0)]
    [InlineData(false, 0, -1, 0)]
    public void The_setting_applied_is_the_stored_one_or_the_manual_one(bool manual, int manualIndex, int stored, int applied)
    {
        var world = new World(new WorldOptions { Settings = new MemorySettingsStore() });
        world.Settings.SetInt(DesignManagerBase.DesignSettingIndexKey, stored);

        var manager = Manager(world, settings: 3, configure: m =>
        {
            m.doSetManually = manual;
            m.settingIndex = manualIndex;
        });

        // With three settings, stored indexes 7 and -1 are out of range and fall back to setting
        // 0.
        Assert.Equal(applied, manager.Applied);

        // The manual choice leaves the stored index as it was.
        Assert.Equal(stored, world.Settings.GetInt(DesignManagerBase.DesignSettingIndexKey));
    }

    [Fact]
    public void A_completion_stores_another_setting_at_random_for_the_next_race()
    {
        var world = new World(new WorldOptions { Settings = new MemorySettingsStore() });
        var manager = Manager(world, settings: 3);
        var seen = new HashSet<int>();
        for (var i = 0; i < 60; i++)
        {
            // Put back to 1 before every draw, so 0 and 2 are the only other choices. If both are
            // equally likely, 60 draws miss one of them with a chance of 2 in 2^60.
            world.Settings.SetInt(DesignManagerBase.DesignSettingIndexKey, 1);
            manager.Complete();
            seen.Add(world.Settings.GetInt(DesignManagerBase.DesignSettingIndexKey));
        }

        Assert.Equal([0, 2], seen.Order());

        // With one setting there is no other: the index stays.
        var single = Manager(world, settings: 1);
        world.Settings.SetInt(DesignManagerBase.DesignSettingIndexKey, 0);
        single.Complete();
        Assert.Equal(0, world.Settings.GetInt(DesignManagerBase.DesignSettingIndexKey));
    }

    private static RecordingManager Manager(World world, int settings, Action<RecordingManager>? configure = null)
    {
        RecordingManager? manager = null;
        world.Build(() =>
        {
            var o = world.CreateObject("design");
            manager = o.AddComponent<RecordingManager>();
            // Runs inside the Build callback, so the manual fields are set before Build returns.
            configure?.Invoke(manager);
            for (var i = 0; i < settings; i++)
            {
                // Number matches the order of adding, which lets Applied be compared directly with
                // an index.
                o.AddComponent<NumberedSetting>().Number = i;
            }
        });

        return manager!;
    }

    private sealed class NumberedSetting : DesignSetting
    {
        public int Number { get; set; }
    }

    private sealed class RecordingManager : DesignManagerBase
    {
        /// <summary>
        /// Starts at -1, so a manager that applied nothing can't be mistaken for one that applied
        /// setting 0.
        /// </summary>
        public int Applied { get; private set; } = -1;

        public void Complete()
        {
            // The test calls in from outside a world step, so the world is made current for the
            // duration of the call.
            using var scope = World.MakeCurrent();
            OnLevelCompleted();
        }

        protected override void ApplySetting() => Applied = ((NumberedSetting)Setting).Number;
    }
}
