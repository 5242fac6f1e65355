namespace Slate;

/// <summary>How loud a source is heard and from which side: gain in [0, 1], pan in [-1 (left), 1 (right)].</summary>
public readonly record struct SpatialMix(float gain, float pan);

/// <summary>
/// Spatial hearing, kept apart from any device so it is the same everywhere and testable.
/// Attenuation is a linear rolloff: full gain up to <c>minDistance</c>, falling in a straight line to
/// silence at <c>maxDistance</c>, silent beyond. Linear (not inverse-distance) so that
/// <c>maxDistance</c> is a true edge of hearing and a far source is predictably quiet.
/// Pan is the direction to the source projected on the listener's right vector; it fades towards the
/// centre inside <c>minDistance</c> so a source passing through the listener does not jump sides.
/// <c>spatialBlend</c> mixes between flat (gain 1, centre) and fully positioned.
/// </summary>
public static class AudioSpatial
{
    public static float Attenuation(float distance, float minDistance, float maxDistance)
    {
        if (minDistance < 0f) minDistance = 0f;
        if (distance <= minDistance) return 1f;
        if (maxDistance <= minDistance || distance >= maxDistance) return 0f;
        return 1f - (distance - minDistance) / (maxDistance - minDistance);
    }

    public static float Pan(Vector3 listenerPosition, Vector3 listenerRight, Vector3 sourcePosition, float minDistance)
    {
        Vector3 offset = sourcePosition - listenerPosition;
        float distance = offset.magnitude;
        if (distance <= Vector3.NormalizeEpsilon) return 0f;
        float side = Mathf.Clamp(Vector3.Dot(offset, listenerRight) / distance, -1f, 1f);
        float nearFade = minDistance > 0f ? Mathf.Clamp01(distance / minDistance) : 1f;
        return side * nearFade;
    }

    public static SpatialMix Mix(ListenerPose listener, Vector3 sourcePosition, float spatialBlend, float minDistance, float maxDistance)
    {
        float blend = Mathf.Clamp01(spatialBlend);
        if (blend <= 0f) return new SpatialMix(1f, 0f);
        float distance = Vector3.Distance(listener.position, sourcePosition);
        float attenuation = Attenuation(distance, minDistance, maxDistance);
        float pan = Pan(listener.position, listener.right, sourcePosition, minDistance);
        return new SpatialMix(1f + (attenuation - 1f) * blend, pan * blend);
    }

    /// <summary>The device volume of one voice of <paramref name="source"/> before the master volume: muted is 0, never above 1.</summary>
    public static float VoiceVolume(AudioSource source, SpatialMix mix, float volumeScale = 1f) =>
        source.mute ? 0f : Mathf.Clamp01(source.volume * volumeScale) * mix.gain;

    /// <summary>The mix for <paramref name="source"/> heard by <paramref name="listener"/>.</summary>
    public static SpatialMix Mix(ListenerPose listener, AudioSource source) =>
        Mix(listener, source.transform.position, source.spatialBlend, source.minDistance, source.maxDistance);

    /// <summary>Whether <paramref name="listener"/> hears <paramref name="source"/> at all: a flat source always, a positioned one inside its range.</summary>
    public static bool IsAudible(ListenerPose listener, AudioSource source) => Mix(listener, source).gain > 0f;

    /// <summary>The mix for <paramref name="source"/> heard by <paramref name="listener"/>, through the player's volumes of <paramref name="mixer"/>.</summary>
    public static SpatialMix Mix(ListenerPose listener, AudioSource source, AudioMixer mixer)
    {
        SpatialMix mix = Mix(listener, source);
        return new SpatialMix(mix.gain * mixer.GainOf(source), mix.pan);
    }
}
