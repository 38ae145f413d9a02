/*
 * Reads one SVG and checks that it can be baked on its own. Parse loads the XML, rejects
 * references that lead outside the document, settles the size from width and height or else the
 * viewBox, reads the pivot and returns an immutable description with the text to render. Length,
 * ViewBox and Pivot each separate an absent attribute, which has a fallback, from a malformed one,
 * which throws. Failures are BakeExceptions that start with the caller's name for the file.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using System.Xml;
using System.Xml.Linq;

namespace Springbell.Content;

/// <summary>
/// One sprite's SVG, read once: its bytes (for the manifest), its design size and pivot, and the
/// document text handed to the renderer (with width/height filled in from the viewBox when absent).
/// </summary>
internal sealed partial class SvgSource
{
    /// <summary>
    /// Private, so an instance exists only after Parse has made its checks.
    /// </summary>
    SvgSource(string name, byte[] bytes, string document, double width, double height, double pivotX, double pivotY)
    {
        Name = name;
        Bytes = bytes;
        Document = document;
        Width = width;
        Height = height;
        PivotX = pivotX;
        PivotY = pivotY;
    }

    public string Name { get; }
    public byte[] Bytes { get; }
    public string Document { get; }
    /// <summary>Size in design units.</summary>
    public double Width { get; }
    public double Height { get; }
    /// <summary>Pivot in 0..1 of the sprite, y up.</summary>
    public double PivotX { get; }
    public double PivotY { get; }

    public static SvgSource Parse(string name, byte[] bytes, string where)
    {
        XDocument doc;
        try
        {
            // Ignoring the DTD lets a file with a DOCTYPE load, where the reader's default would
            // throw, and without a resolver the reader fetches nothing.
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null };
            using var reader = XmlReader.Create(new MemoryStream(bytes), settings);
            doc = XDocument.Load(reader);
        }
        catch (XmlException e)
        {
            throw new BakeException($"{where}: not well-formed XML ({e.Message})");
        }

        var root = doc.Root;
        // Comparing the local name accepts the root with or without a namespace or prefix.
        if (root is null || root.Name.LocalName != "svg")
            throw new BakeException($"{where}: the root element is not <svg>");

        RejectExternalReferences(root, where);

        double? width = Length(root, "width", where);
        double? height = Length(root, "height", where);
        // If either one is missing, both are taken from the viewBox, so the proportions stay
        // consistent: width="50" without a height and viewBox="0 0 100 40" gives 100x40, not
        // 50x40.
        if (width is null || height is null)
        {
            var box = ViewBox(root, where)
                ?? throw new BakeException($"{where}: needs width and height (design units) or a viewBox");
            width = box.W;
            height = box.H;
            // The renderer sizes the picture from width/height; give it the exact viewBox size.
            root.SetAttributeValue("width", Format(box.W));
            root.SetAttributeValue("height", Format(box.H));
        }
        if (width <= 0 || height <= 0)
            throw new BakeException($"{where}: size {Format(width.Value)}x{Format(height.Value)} is empty");

        var (px, py) = Pivot(root, where);
        // The text comes from the tree, which may now have a filled-in size, while Bytes stays as
        // read. Formatting is off so that no whitespace is added between elements.
        return new SvgSource(name, bytes, doc.ToString(SaveOptions.DisableFormatting), width.Value, height.Value, px, py);
    }

    /// <summary>
    /// Null means no usable size and sends Parse to the viewBox: absent, blank or a percentage such
    /// as "100%". "12px" gives 12, and another unit such as "12mm" throws.
    /// </summary>
    static double? Length(XElement root, string attribute, string where)
    {
        var raw = root.Attribute(attribute)?.Value.Trim();
        if (string.IsNullOrEmpty(raw) || raw.EndsWith('%'))
            return null;
        var number = raw.EndsWith("px", StringComparison.Ordinal) ? raw[..^2].TrimEnd() : raw;
        // The finite test is needed because TryParse accepts text such as "Infinity" and "NaN".
        if (!double.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !double.IsFinite(value))
            throw new BakeException($"{where}: {attribute}=\"{raw}\" is not a length in design units (write a plain number)");
        return value;
    }

    static (double W, double H)? ViewBox(XElement root, string where)
    {
        var raw = root.Attribute("viewBox")?.Value;
        if (raw is null)
            return null;
        var parts = raw.Split([' ', ',', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
        var values = new double[4];
        // The count is tested first because the lambda writes values[i], and a fifth part would
        // fall outside the array. All is what runs the lazy Select, so values is filled by the
        // time it returns true.
        if (parts.Length != 4 || !parts.Select((p, i) => double.TryParse(p, NumberStyles.Float, CultureInfo.InvariantCulture, out values[i])).All(ok => ok))
            throw new BakeException($"{where}: viewBox=\"{raw}\" is not four numbers");
        // The first two numbers, the origin, are checked but not used: "0 0 64 32" gives 64x32.
        return (values[2], values[3]);
    }

    /// <summary>
    /// Without the attribute the pivot is the centre. As y points up, "0.5 0" is the middle of the
    /// bottom edge.
    /// </summary>
    static (double X, double Y) Pivot(XElement root, string where)
    {
        var raw = root.Attribute("data-pivot")?.Value;
        if (raw is null)
            return (0.5, 0.5);
        var parts = raw.Split([' ', ',', '\t'], StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 2
            && double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
            && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y)
            && x is >= 0 and <= 1 && y is >= 0 and <= 1)
        {
            return (x, y);
        }
        throw new BakeException($"{where}: data-pivot=\"{raw}\" must be two numbers from 0 to 1 (\"x y\", y up)");
    }

    /// <summary>
    /// Sprites are self-contained: a reference to another file or address (an image, a use, a
    /// stylesheet, a paint server) would make the bake depend on something the manifest does not hash.
    /// </summary>
    static void RejectExternalReferences(XElement root, string where)
    {
        foreach (var element in root.DescendantsAndSelf())
        {
            foreach (var attr in element.Attributes())
            {
                // The local name covers both href and xlink:href.
                if (attr.Name.LocalName == "href" && !IsLocal(attr.Value))
                    throw new BakeException($"{where}: <{element.Name.LocalName}> refers to \"{attr.Value}\"; only references inside the file (#id) or data: are allowed");
                // All attributes are searched, since url(...) can stand in fill, filter, style and
                // others.
                CheckUrls(attr.Value, element, where);
            }
            if (element.Name.LocalName == "style")
            {
                if (element.Value.Contains("@import", StringComparison.OrdinalIgnoreCase))
                    throw new BakeException($"{where}: <style> may not @import other files");
                CheckUrls(element.Value, element, where);
            }
        }
    }

    static void CheckUrls(string text, XElement element, string where)
    {
        foreach (Match m in UrlPattern().Matches(text))
        {
            // Removes the spaces and quotes CSS allows, so url( '#a' ) is judged as #a.
            var target = m.Groups[1].Value.Trim().Trim('"', '\'').Trim();
            if (!IsLocal(target))
                throw new BakeException($"{where}: <{element.Name.LocalName}> refers to url({target}); only references inside the file (#id) or data: are allowed");
        }
    }

    /// <summary>
    /// An empty reference counts as local. "#grad" and "data:image/png" pass, "pic.png" does not.
    /// </summary>
    static bool IsLocal(string reference)
    {
        var r = reference.Trim();
        return r.Length == 0 || r.StartsWith('#') || r.StartsWith("data:", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// The capture ends at the first closing bracket, so several url(...) in one value are matched
    /// separately.
    /// </summary>
    [GeneratedRegex(@"url\(([^)]*)\)", RegexOptions.IgnoreCase)]
    private static partial Regex UrlPattern();

    /// <summary>
    /// The invariant culture keeps the decimal point a dot on any machine, which the SVG attributes
    /// written from this need, and "R" gives text that parses back to the same number.
    /// </summary>
    public static string Format(double v) => v.ToString("R", CultureInfo.InvariantCulture);
}

/// <summary>A bake that cannot go on, with a message for the person running it.</summary>
internal sealed class BakeException(string message) : Exception(message);
