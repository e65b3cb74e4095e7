namespace Windlark.Service.Sdk;

/// <summary>How the stand-in answers an initialisation; a real SDK may do any of these.</summary>
public enum SocialSdkAnswer
{
    Ready,
    NotReady,
    Never,
}
