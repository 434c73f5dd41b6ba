using Velmora.Common.CommonModules;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal.ElementGenerator;

/// <summary>The body of `generatePrompts`: the term and the interface language, in this order.</summary>
public sealed class GeneratePromptsBody
{
    public string search_term = "";
    public string language = "";
}

/// <summary>The body of `createImage`: three pictures of the prompt in the style, their background removed.</summary>
public sealed class CreateImageBody
{
    public string prompt = "";
    public string language = "";
    public string style = "";
    public bool remove_background = true;
    public int n = 3;
}

/// <summary>The reply of `generatePrompts`: prompt ideas in display order.</summary>
public sealed class PromptsResponse
{
    public string[]? prompts;
}

/// <summary>The reply of `createImage`: the pictures in tile order, or an error reply's alert.</summary>
public sealed class ImagesResponse
{
    public ImageResponse[]? images;
    public AlertMessage? alert;
}

/// <summary>One generated picture: the backend's id and the picture as a data URI.</summary>
public sealed class ImageResponse
{
    public string? id;
    public string? image;
}
