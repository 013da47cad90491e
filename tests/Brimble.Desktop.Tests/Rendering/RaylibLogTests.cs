/*
 * Checks how RaylibLog.Route maps a raylib trace level and message text to an engine log level and
 * a flag that marks the line as diagnostic only.
 */
using Brimble.Desktop.Rendering;
using Brimble.Engine;
using Rl = Raylib_cs;

namespace Brimble.Desktop.Tests.Rendering;

public class RaylibLogTests
{
    /// <summary>
    /// The level alone does not decide the flag: of the three warnings, only the glyph size notice
    /// is diagnostic. Debug folds into Info and Fatal into Error.
    /// </summary>
    [Theory]
    [InlineData(Rl.TraceLogLevel.Info, "GL: OpenGL device information:", LogLevel.Info, true)]
    [InlineData(Rl.TraceLogLevel.Debug, "anything", LogLevel.Info, true)]
    [InlineData(Rl.TraceLogLevel.Warning, "FONT: Character [0x00000123] size is bigger than expected font size", LogLevel.Warning, true)]
    [InlineData(Rl.TraceLogLevel.Warning, "SHADER: [ID 4] Failed to compile vertex shader code", LogLevel.Warning, false)]
    [InlineData(Rl.TraceLogLevel.Warning, "GLFW: Error: 65543 Description: GLX: Failed to create context", LogLevel.Warning, false)]
    [InlineData(Rl.TraceLogLevel.Error, "out of memory", LogLevel.Error, false)]
    [InlineData(Rl.TraceLogLevel.Fatal, "cannot go on", LogLevel.Error, false)]
    public void Raylibs_chatter_and_its_tall_glyph_notice_stay_in_the_file_and_its_real_warnings_reach_the_console(Rl.TraceLogLevel raylib, string text, LogLevel level, bool diagnostic)
    {
        Assert.Equal((level, diagnostic), RaylibLog.Route((int)raylib, text));
    }
}
