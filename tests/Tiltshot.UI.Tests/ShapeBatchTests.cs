using Raylib_cs;
using Tiltshot.Desktop;

namespace Tiltshot.UI.Tests;

public class ShapeBatchTests
{
    // raylib gives a program that does not compile no table of input places: the batch must do
    // without it, not read it (that ended the program at start).
    [Fact]
    public void A_program_raylib_could_not_make_has_no_inputs() =>
        Assert.Equal(new ShapeBatch.Inputs(-1, -1, -1, -1), ShapeBatch.InputsOf(default(Shader)));
}
