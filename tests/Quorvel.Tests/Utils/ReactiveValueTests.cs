/*
 * Checks how a value is picked from conditional sources, both through the fluent builder and
 * through variables constructed directly. Several tests capture locals in lambdas, so changing a
 * local after construction changes what a later read or write of Value selects. Counters and flags
 * set inside those lambdas reveal which conditions were run.
 */
using Quorvel.Utils;

namespace Quorvel.Tests.Utils;

public class ReactiveValueTests
{
    /// <summary>
    /// When a is true the result is 1 and the second condition is not run, so askedB stays false.
    /// When both are false the second condition is still asked before the fallback 0 is returned.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1, false)]
    [InlineData(false, true, 2, true)]
    [InlineData(false, false, 0, true)]
    public void A_built_query_reads_the_first_candidate_that_holds_and_asks_no_further(bool a, bool b, int expected, bool bAsked)
    {
        bool askedB = false;
        var query = new QueryVariableBuilder<int>()
            .AddConditional(1, () => a)
            .AddConditional(2, () => { askedB = true; return b; })
            .Fallback(0)
            .QueryVariable;
        Assert.Equal(expected, query.Value);
        Assert.Equal(bAsked, askedB);
    }

    [Fact]
    public void Writing_a_built_query_changes_nothing()
    {
        var query = new QueryVariableBuilder<int>().AddConditional(1, () => true).Fallback(0).QueryVariable;
        // The candidates are plain values without a setter, so the write is dropped without an
        // exception and the next read still gives 1.
        query.Value = 42;
        Assert.Equal(1, query.Value);
    }

    [Fact]
    public void Static_cache_keeps_the_first_choice_without_asking_again_until_cleared()
    {
        bool a = true;
        int asked = 0;
        var query = new QueryVariableBuilder<int>()
            .AddConditional(1, () => { asked++; return a; })
            .Fallback(0)
            .StaticCache(true)
            .QueryVariable;
        Assert.Equal(1, query.Value);
        // The condition would now fail, yet the cached choice still yields 1 and asked stays at 1.
        // ClearCache forces a new evaluation, which lands on the fallback 0.
        a = false;
        Assert.Equal(1, query.Value);
        Assert.Equal(1, asked);
        query.ClearCache();
        Assert.Equal(0, query.Value);
    }

    [Fact]
    public void Query_writes_go_to_the_chosen_source()
    {
        int target = 0;
        int fallback = 0;
        bool first = true;
        var query = new QueryVariable<int>(
            new ConditionalVariable<int>.Variable(() => fallback, v => fallback = v),
            new ConditionalVariable<int>(new ConditionalVariable<int>.Variable(() => target, v => target = v), null, () => first));
        query.Value = 5;
        // The source is chosen again at each write: 5 went to target, and 6 now goes to fallback.
        first = false;
        query.Value = 6;
        Assert.Equal((5, 6), (target, fallback));
    }

    [Fact]
    public void A_conditional_without_condition_always_uses_its_true_source()
    {
        var variable = new ConditionalVariable<string>("yes", "no", null);
        Assert.Equal("yes", variable.Value);
        bool flag = false;
        Assert.Equal("no", new ConditionalVariable<string>("yes", "no", () => flag).Value);
    }

    [Fact]
    public void A_variable_of_a_value_and_setter_keeps_its_value_while_the_setter_hears_writes()
    {
        int heard = 0;
        var variable = new ConditionalVariable<int>.Variable(3, v => heard = v);
        // The write only passes 8 to the setter; the stored 3 is left as it was.
        variable.Value = 8;
        Assert.Equal((3, 8), (variable.Value, heard));
    }

    [Fact]
    public void Missing_sources_and_conditions_give_clear_errors()
    {
        // Without a Fallback call a failing condition leaves no source, and the error comes on
        // reading Value, not on building.
        var empty = new QueryVariableBuilder<int>().AddConditional(1, () => false).QueryVariable;
        Assert.Throws<InvalidOperationException>(() => empty.Value);
        // A null condition is accepted by a conditional read on its own, but a query cannot decide
        // on such a candidate and throws.
        var noCondition = new QueryVariable<int>(null, new ConditionalVariable<int>(1, 2, null));
        Assert.Throws<InvalidOperationException>(() => noCondition.Value);
        Assert.Throws<InvalidOperationException>(() => new ConditionalVariable<int>(new ConditionalVariable<int>.Variable(1), null, () => false).Value);
    }
}
