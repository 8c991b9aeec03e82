using System.Text;

namespace Harrowen.Storing;

public static class Utf8Helpers
{
    /// <summary>The one UTF-8 codec of the storage: no byte-order mark, bad input replaced, never rejected.</summary>
    public static readonly UTF8Encoding Utf8Encoding = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);
}
