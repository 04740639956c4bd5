/*
 * Checks how DebugPanelModel turns the attributed members of an object into options: their
 * grouping, order, kind, range, confirm text and behaviour when written or run. Each test builds a
 * fresh Options and a model over it, finds options by member name, then compares what the model
 * reports with what happened to that instance.
 */
using Gatehold.Engine;
using Gatehold.Engine.Debug;

namespace Engine.Tests.Debug;

public class DebugPanelModelTests
{
    private enum Card { None, Fire, Ice }

    private sealed class Options
    {
        public int Runs;
        public bool InBattle;
        private int clamped;

        /// <summary>
        /// Being declared first puts category B ahead of A. Within B, Pick still leads because its
        /// priority 0 beats declaration order.
        /// </summary>
        [DebugCategory("B")]
        public void Act() => Runs++;

        /// <summary>
        /// The setter clamps by itself, so Set(99) reading back as 4 shows that the write went
        /// through the property.
        /// </summary>
        [DebugCategory("A"), DebugRange(1, 4)]
        public int Count { get => clamped; set => clamped = Math.Clamp(value, 1, 4); }

        [DebugCategory("B"), DebugSortPriority(0)]
        public Card Pick { get; set; }

        [DebugCategory("A")]
        public bool ReadOnlyFlag => true;

        [DebugCategory("B"), DebugEnabledWhen(nameof(InBattleNow))]
        public void BattleOnly() => Runs += 10;

        [DebugCategory("A"), DebugConfirm("Sure?")]
        public void Wipe() => throw new InvalidOperationException("wipe broke");

        public bool InBattleNow => InBattle;

        public void NotAnOption() { }
    }

    [Fact]
    public void Options_are_grouped_by_first_appearance_and_sorted_by_priority_then_declaration()
    {
        var model = new DebugPanelModel(new Options());
        Assert.Equal(["B", "A"], model.Categories);
        Assert.Equal(["Pick", "Act", "BattleOnly"], model.In("B").Select(o => o.Name));
        Assert.Equal(["Count", "ReadOnlyFlag", "Wipe"], model.In("A").Select(o => o.Name));
        Assert.DoesNotContain(model.All, o => o.Name is "NotAnOption" or "InBattleNow");
    }

    [Fact]
    public void Kinds_ranges_and_read_only_come_from_the_members()
    {
        var model = new DebugPanelModel(new Options());
        Assert.Equal(DebugOptionKind.Int, model.Find("Count").Kind);
        Assert.Equal((1d, 4d), model.Find("Count").Range);
        Assert.Equal(DebugOptionKind.Enum, model.Find("Pick").Kind);
        Assert.Equal(["None", "Fire", "Ice"], model.Find("Pick").EnumNames);
        Assert.True(model.Find("ReadOnlyFlag").ReadOnly);
        Assert.Equal("Sure?", model.Find("Wipe").Confirm);
        Assert.Null(model.Find("Act").Confirm);
    }

    [Fact]
    public void Writes_go_through_the_setter_and_enums_take_names()
    {
        var options = new Options();
        var model = new DebugPanelModel(options);
        model.Find("Count").Set(99);
        Assert.Equal(4, model.Find("Count").Get());
        model.Find("Pick").Set("Ice");
        Assert.Equal(Card.Ice, options.Pick);
        model.Find("ReadOnlyFlag").Set(false); // ignored, no throw
        Assert.Equal(true, model.Find("ReadOnlyFlag").Get());
    }

    [Fact]
    public void A_disabled_option_does_nothing_and_a_throwing_one_is_logged()
    {
        var options = new Options();
        var model = new DebugPanelModel(options);
        var battleOnly = model.Find("BattleOnly");
        // The condition is read anew on each use: the same option object is dead while InBattle is
        // false and adds 10 to Runs once it turns true.
        Assert.False(battleOnly.Enabled);
        battleOnly.Run();
        Assert.Equal(0, options.Runs);
        options.InBattle = true;
        battleOnly.Run();
        Assert.Equal(10, options.Runs);

        using var log = new LogCapture();
        // Run must swallow the exception. The capture is opened first so that the error line, with
        // both option name and exception message, lands in it.
        model.Find("Wipe").Run();
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Wipe") && l.Message.Contains("wipe broke"));
    }
}
