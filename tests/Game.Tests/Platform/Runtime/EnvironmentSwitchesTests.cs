/*
 * Reads one test variable through EnvironmentSwitches, first with values from the process
 * environment and then with a value set for the run on top. Both tests change the real process
 * environment, so each removes the variable in a finally block to keep it from later tests.
 */
namespace CrumpleZone.Tests.Platform.Runtime;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>The one reader of environment variables: blanks read as unset, numbers only when finite, test values until a reset.</summary>
[Collection("Engine")]
public sealed class EnvironmentSwitchesTests
{
    private const string Name = "CZ_TEST_SWITCH";

    [Theory]
    [InlineData(null, null, null)]
    [InlineData("", null, null)]
    [InlineData("   ", null, null)]
    [InlineData(" top ", "top", null)]
    [InlineData(" -35.5 ", "-35.5", -35.5f)]
    [InlineData("1e40", "1e40", null)]
    [InlineData("NaN", "NaN", null)]
    [InlineData("12,5", "12,5", null)]
    public void A_variable_reads_trimmed_and_as_a_number_only_when_it_is_a_finite_one(string? raw, string? text, float? number)
    {
        Environment.SetEnvironmentVariable(Name, raw);
        try
        {
            Assert.Equal(text, EnvironmentSwitches.Get(Name));
            // Text and number are judged apart. 1e40 is above the float maximum of about 3.4e38,
            // so it has no finite value and gives null, while Get still returns the text.
            Assert.Equal(number, EnvironmentSwitches.GetFloat(Name));
        }
        finally
        {
            Environment.SetEnvironmentVariable(Name, null);
        }
    }

    [Fact]
    public void A_value_set_for_the_run_wins_over_the_process_until_the_engine_is_reset()
    {
        Environment.SetEnvironmentVariable(Name, "from the process");
        try
        {
            EnvironmentSwitches.Set(Name, "from the test");
            Assert.Equal("from the test", EnvironmentSwitches.Get(Name));
            // Setting null does not uncover the process value: the name reads as unset until the
            // reset.
            EnvironmentSwitches.Set(Name, null);
            Assert.Null(EnvironmentSwitches.Get(Name));
            Engine.Reset();
            Assert.Equal("from the process", EnvironmentSwitches.Get(Name));
        }
        finally
        {
            Environment.SetEnvironmentVariable(Name, null);
        }
    }
}
