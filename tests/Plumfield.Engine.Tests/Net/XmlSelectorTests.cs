/*
 * Checks how XmlSelector and ImageDecoder treat input that comes from outside. Both return null
 * and give a reason through an out parameter when they refuse a document or picture, while a
 * malformed selector path is a caller's mistake and throws. The size tests make sure that a limit
 * is applied and named in the reason.
 */
using Plumfield.Engine.Graphics;
using Plumfield.Engine.Painting;
using Plumfield.Engine.Xml;

namespace Plumfield.Engine.Tests.Net;

public sealed class XmlSelectorTests
{
    [Fact]
    public void Absolute_paths_select_the_first_matching_element_and_absent_ones_read_null()
    {
        // videoPriorityPattern occurs twice to show that the first one wins, and the empty element
        // reads as an empty string where an absent one reads as null.
        var xml = XmlSelector.TryParse(
            "<?xml version=\"1.0\"?><AdNetwork><interstitialRateGameOver>4</interstitialRateGameOver>" +
            "<videoPriorityPattern>TKVungle,TKAdmob</videoPriorityPattern><videoPriorityPattern>second</videoPriorityPattern>" +
            "<empty/></AdNetwork>", out var error);
        Assert.Null(error);
        Assert.NotNull(xml);
        Assert.Equal("4", xml.SelectText("/AdNetwork/interstitialRateGameOver"));
        Assert.Equal("TKVungle,TKAdmob", xml.SelectText("/AdNetwork/videoPriorityPattern"));
        Assert.Equal("", xml.SelectText("/AdNetwork/empty"));
        Assert.Null(xml.SelectText("/AdNetwork/showCrossPromo"));
        Assert.Null(xml.SelectText("/Other/interstitialRateGameOver"));
        // A path without a leading slash and one with an unclosed bracket throw, so a typing error
        // cannot pass for a missing element.
        Assert.Throws<ArgumentException>(() => xml.SelectText("AdNetwork/empty"));
        Assert.Throws<ArgumentException>(() => xml.SelectText("/AdNetwork/["));
    }

    /// <summary>
    /// Any DTD is refused, whether it declares nested entities or points to a local file, so no
    /// entity gets expanded or fetched.
    /// </summary>
    [Theory]
    [InlineData("entities", "<!DOCTYPE a [<!ENTITY x \"xx\"><!ENTITY y \"&x;&x;&x;&x;\">]><a>&y;</a>", "DTD")]
    [InlineData("external", "<!DOCTYPE a SYSTEM \"file:///etc/passwd\"><a>1</a>", "DTD")]
    [InlineData("external entity", "<!DOCTYPE a [<!ENTITY e SYSTEM \"file:///etc/hostname\">]><a>&e;</a>", "DTD")]
    [InlineData("not well formed", "<AdNetwork><a>1</AdNetwork>", "")]
    [InlineData("html", "<html>no such page", "")]
    [InlineData("empty", "", "empty")]
    public void A_document_with_a_dtd_or_broken_markup_is_refused_with_a_reason(string name, string text, string reasonPart)
    {
        // The name only labels the row in the test report; this is its one use.
        Assert.NotNull(name);
        var xml = XmlSelector.TryParse(text, out var error);
        Assert.Null(xml);
        Assert.False(string.IsNullOrEmpty(error));
        Assert.Contains(reasonPart, error);
    }

    [Fact]
    public void A_document_over_the_size_limit_is_refused_before_parsing()
    {
        // The text is 3 + 2000 + 4 = 2007 characters long, between the two limits tried below.
        var text = "<a>" + new string('x', 2000) + "</a>";
        Assert.NotNull(XmlSelector.TryParse(text, out _, maxCharacters: 4000));
        Assert.Null(XmlSelector.TryParse(text, out var error, maxCharacters: 1000));
        Assert.Contains("more than the limit of 1000", error);
    }

    [Fact]
    public void A_picture_whose_header_claims_a_huge_size_is_refused_before_decoding()
    {
        var png = new MemoryStream();
        PngWriter.Write(png, 2, 2, new byte[16]);
        var bytes = png.ToArray();
        // In a PNG the width is at byte 16, after the 8 byte signature and the length and type of
        // the first chunk, and the height follows at byte 20. Their product, 3.6 billion, is also
        // too large for an int, so the check needs wider arithmetic.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), 60000);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), 60000);
        Assert.Null(ImageDecoder.TryDecode(bytes, out var error));
        Assert.Equal("the image is 60000 x 60000 pixels, more than the limit of 16777216 pixels", error);
        Assert.Null(ImageDecoder.TryDecode(bytes[..40], out error));
        Assert.NotNull(error);
    }
}
