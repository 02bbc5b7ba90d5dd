using Microsoft.AspNetCore.Http.Features;

namespace Kaudi.Server.Reports;

/// <summary>
/// Reads a posted form of named text fields. Each field is cut to its own length limit; a body larger
/// than <see cref="MAX_BODY_BYTES"/> is refused before it is read.
/// </summary>
public sealed class FormFields
{
    public const long MAX_BODY_BYTES = 256 * 1024;

    private readonly IFormCollection mForm;

    private FormFields(IFormCollection form)
    {
        mForm = form;
    }

    /// <summary>The form, or null when the request is too large or not a form.</summary>
    public static async Task<FormFields?> Read(HttpContext context)
    {
        var sizeFeature = context.Features.Get<IHttpMaxRequestBodySizeFeature>();
        if (sizeFeature is { IsReadOnly: false })
        {
            sizeFeature.MaxRequestBodySize = MAX_BODY_BYTES;
        }

        if (context.Request.ContentLength > MAX_BODY_BYTES || !context.Request.HasFormContentType)
        {
            return null;
        }

        try
        {
            return new FormFields(await context.Request.ReadFormAsync(context.RequestAborted));
        }
        catch (Exception e) when (e is BadHttpRequestException or InvalidDataException)
        {
            return null;
        }
    }

    /// <summary>The field's text cut to <paramref name="maxLength"/> characters; empty when absent.</summary>
    public string Get(string name, int maxLength)
    {
        var text = mForm[name].ToString();
        return text.Length <= maxLength ? text : text[..maxLength];
    }
}
