/*
 * Checks that ShaderSource.Read returns text for each listed shader name, starting with its GLSL
 * version line and containing a main function, and that a name it does not hold gives null instead
 * of an exception.
 */
using Tiltshot.Desktop;

namespace Tiltshot.UI.Tests;

/// <summary>The shaders travel inside the program, so a build run from anywhere finds them.</summary>
public class ShaderSourceTests
{
    [Theory]
    [InlineData("shapes.vs")]
    [InlineData("shapes.fs")]
    [InlineData("picture.fs")]
    [InlineData("plain-picture.fs")]
    [InlineData("point.vs")]
    [InlineData("point-picture.fs")]
    public void Every_shader_the_batch_loads_is_built_into_the_program(string file)
    {
        string? text = ShaderSource.Read(file);
        Assert.NotNull(text);
        Assert.StartsWith("#version 330", text);
        Assert.Contains("void main()", text);
    }

    [Fact]
    public void A_file_the_program_does_not_hold_reads_as_nothing() => Assert.Null(ShaderSource.Read("absent.fs"));
}
