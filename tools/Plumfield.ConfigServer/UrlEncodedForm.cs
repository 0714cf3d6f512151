/*
 * Turns a configuration post into its bundle, platform and domain strings, from a form already
 * parsed by ASP.NET or from the raw request pipe. On the pipe path, Read leaves the bytes
 * unconsumed until the whole body is there, Parse splits a pooled copy into pairs, and Decode
 * turns each key and value into text. A field that was not sent comes out as an empty string.
 */
using System.Buffers;
using System.IO.Pipelines;
using System.Text;
using Microsoft.AspNetCore.Http;

namespace Plumfield.ConfigServer;

/// <summary>The three fields the server reads from a configuration post; repeated fields are joined with ",".</summary>
internal readonly record struct Fields(string Bundle, string Platform, string Domain)
{
    public static Fields Of(IFormCollection form) => new(form["bundle"].ToString(), form["platform"].ToString(), form["domain"].ToString());
}

/// <summary>
/// Reads a small url-encoded form body straight from the request pipe: at most a given number of bytes,
/// fields, key and value lengths (an <see cref="InvalidDataException"/> past them), UTF-8, "+" for a blank.
/// </summary>
internal static class UrlEncodedForm
{
    public static async Task<Fields> Read(PipeReader reader, long maxBytes, int maxFields, int maxKey, int maxValue, CancellationToken cancel)
    {
        while (true)
        {
            var read = await reader.ReadAsync(cancel);
            var buffer = read.Buffer;
            // Nothing is consumed between rounds, so the buffer holds the whole body so far and
            // its length is the running total.
            if (buffer.Length > maxBytes)
            {
                reader.AdvanceTo(buffer.End);
                throw new InvalidDataException($"Form body past its limit of {maxBytes} bytes");
            }
            if (read.IsCompleted)
            {
                try
                {
                    return Parse(buffer, maxFields, maxKey, maxValue);
                }
                finally
                {
                    // Only after Parse has returned, since the buffer's memory goes back to the
                    // pipe here; the fields are strings by then.
                    reader.AdvanceTo(buffer.End);
                }
            }
            // Consumes nothing but marks everything examined, so the next ReadAsync waits for new
            // data instead of returning the same bytes at once.
            reader.AdvanceTo(buffer.Start, buffer.End);
        }
    }

    private static Fields Parse(ReadOnlySequence<byte> body, int maxFields, int maxKey, int maxValue)
    {
        var rented = ArrayPool<byte>.Shared.Rent((int)body.Length);
        try
        {
            body.CopyTo(rented);
            // A rented array can be longer than asked for and hold old data, hence the cut to the
            // body's length.
            var rest = rented.AsSpan(0, (int)body.Length);
            string? bundle = null, platform = null, domain = null;
            var fields = 0;
            while (!rest.IsEmpty)
            {
                var end = rest.IndexOf((byte)'&');
                var pair = end < 0 ? rest : rest[..end];
                rest = end < 0 ? [] : rest[(end + 1)..];
                if (pair.IsEmpty)
                {
                    continue;
                }
                // Counts pairs with unknown keys too, but not the empty ones: "a=1&&b=2" is two
                // fields.
                if (++fields > maxFields)
                {
                    throw new InvalidDataException($"Form past its limit of {maxFields} fields");
                }
                // Splits at the first "=" only: "domain=a=b" gives the value "a=b", and "domain"
                // alone an empty one.
                var equals = pair.IndexOf((byte)'=');
                var key = Decode(equals < 0 ? pair : pair[..equals]);
                var value = equals < 0 ? "" : Decode(pair[(equals + 1)..]);
                // Measured in decoded characters, so "%41" counts as one.
                if (key.Length > maxKey || value.Length > maxValue)
                {
                    throw new InvalidDataException("Form field past its length limit");
                }
                switch (key)
                {
                    case "bundle": bundle = bundle is null ? value : bundle + "," + value; break;
                    case "platform": platform = platform is null ? value : platform + "," + value; break;
                    case "domain": domain = domain is null ? value : domain + "," + value; break;
                }
            }
            return new Fields(bundle ?? "", platform ?? "", domain ?? "");
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    private static string Decode(ReadOnlySpan<byte> text)
    {
        if (text.IndexOfAny((byte)'%', (byte)'+') < 0)
        {
            return Encoding.UTF8.GetString(text);
        }
        // Plus signs go before unescaping, so an escaped one survives: "a+b%2Bc" becomes "a b+c".
        var plain = Encoding.UTF8.GetString(text).Replace('+', ' ');
        try
        {
            return Uri.UnescapeDataString(plain);
        }
        catch (UriFormatException e)
        {
            throw new InvalidDataException("Form field is not url-encoded", e);
        }
    }
}
