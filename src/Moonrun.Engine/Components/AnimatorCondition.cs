/*
 * One rule on a named parameter: a bool value to match, or an integer test where Compare puts the
 * parameter's value on the left.
 */
namespace Moonrun.Engine.Components;

public enum IntTest : byte { Equals, NotEquals, Greater, Less }

public readonly record struct AnimatorCondition(string Parameter, bool IsBool, bool BoolValue, int IntValue, IntTest Test = IntTest.Equals)
{
    public bool Compare(int v) => Test switch
    {
        IntTest.Equals => v == IntValue,
        IntTest.NotEquals => v != IntValue,
        IntTest.Greater => v > IntValue,
        _ => v < IntValue,
    };
}
