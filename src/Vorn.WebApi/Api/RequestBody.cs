/*
 * Collects the body in 8 KiB chunks while counting bytes, then decodes it strictly; oversized,
 * unreadable or non-UTF-8 bodies end in an ApiRejection.
 */
using System.Text;

namespace Vorn.WebApi.Api;

/// <summary>Reads a request body as UTF-8 text, refusing one larger than the limit before it is all in memory.</summary>
public static class RequestBody
{
    public static async Task<string> ReadTextAsync(HttpRequest request, int maxBytes, CancellationToken ct)
    {
        // A body sent without a length has a null ContentLength, which compares false here and is
        // left to the count in the loop.
        if (request.ContentLength > maxBytes)
        {
            throw TooLarge(maxBytes);
        }
        var buffer = new MemoryStream();
        byte[] chunk = new byte[8192];
        try
        {
            while (true)
            {
                int read = await request.Body.ReadAsync(chunk, ct);
                if (read == 0)
                {
                    break;
                }
                // Tested before the chunk is added, so the buffer never holds more than maxBytes.
                if (buffer.Length + read > maxBytes)
                {
                    throw TooLarge(maxBytes);
                }
                buffer.Write(chunk, 0, read);
            }
        }
        catch (BadHttpRequestException ex)
        {
            throw new ApiRejection(ex.StatusCode, ex.StatusCode == StatusCodes.Status413PayloadTooLarge
                ? TooLarge(maxBytes).Message : "the request body could not be read");
        }
        try
        {
            // GetBuffer avoids a copy but may return spare bytes past the end, hence the explicit
            // length.
            return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
        }
        catch (DecoderFallbackException)
        {
            throw ApiRejection.BadRequest("body is not UTF-8 text");
        }
    }

    private static ApiRejection TooLarge(int maxBytes) =>
        new(StatusCodes.Status413PayloadTooLarge, "body over " + (maxBytes / 1024) + " KiB");
}
