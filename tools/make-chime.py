#!/usr/bin/env python3
"""Writes the built-in start-up chime: 0.6 s, two sine partials with a soft attack and an exponential decay,
16-bit mono PCM at 22050 Hz."""
import math, struct, sys, wave

path = sys.argv[1] if len(sys.argv) > 1 else "src/App/Resources/Audio/boot_chime.wav"
rate, seconds = 22050, 0.6
frames = bytearray()
for i in range(int(rate * seconds)):
    t = i / rate
    envelope = min(1.0, t / 0.01) * math.exp(-t * 6.0)
    s = 0.6 * math.sin(2 * math.pi * 880 * t) + 0.25 * math.sin(2 * math.pi * 1320 * t)
    frames += struct.pack("<h", int(max(-1.0, min(1.0, s * envelope)) * 32767))
with wave.open(path, "wb") as w:
    w.setnchannels(1)
    w.setsampwidth(2)
    w.setframerate(rate)
    w.writeframes(bytes(frames))
