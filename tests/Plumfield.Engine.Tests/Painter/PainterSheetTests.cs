namespace Plumfield.Engine.Tests.Painter;

public class PainterSheetTests
{
    [Fact]
    public void Sheet_draws_every_kind_of_shape_and_text()
    {
        var sheet = PainterSheet.Draw();
        var texture = sheet.ToTexture("sheet");
        Assert.Equal(768 * 512 * 4, texture.pixels.Length);
        string? target = Environment.GetEnvironmentVariable("PAINTER_SHEET");
        if (!string.IsNullOrEmpty(target))
        {
            sheet.SavePng(target);
        }
    }
}
