"""Writes the ride music and the ride sounds: three tracks of 40 to 60 s under content/Server/music (IMA ADPCM WAV,
mono 22,050 Hz, the format the stream player reads as it arrives) and the lever, bell and ambience under
content/Sounds (16-bit PCM). Each track has a steady kick on the beat, so the music ride's pillars have something
to pulse to. Seeded, so a second run writes the same files.
Run: python3 tools/MusicTracks/generate.py
"""
import math, os, random, struct

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
MUSIC = os.path.join(ROOT, "content", "Server", "music")
SOUNDS = os.path.join(ROOT, "content", "Sounds")
RATE = 22050
TAU = 2 * math.pi

STEP = [7, 8, 9, 10, 11, 12, 13, 14, 16, 17, 19, 21, 23, 25, 28, 31, 34, 37, 41, 45, 50, 55, 60, 66, 73, 80, 88, 97, 107,
        118, 130, 143, 157, 173, 190, 209, 230, 253, 279, 307, 337, 371, 408, 449, 494, 544, 598, 658, 724, 796, 876, 963,
        1060, 1166, 1282, 1411, 1552, 1707, 1878, 2066, 2272, 2499, 2749, 3024, 3327, 3660, 4026, 4428, 4871, 5358, 5894,
        6484, 7132, 7845, 8630, 9493, 10442, 11487, 12635, 13899, 15289, 16818, 18500, 20350, 22385, 24623, 27086, 29794,
        32767]
INDEX = [-1, -1, -1, -1, 2, 4, 6, 8]
BLOCK = 512


def midi(n):
    return 440.0 * 2 ** ((n - 69) / 12)


def add(mix, at, buf, gain=1.0):
    end = min(len(mix), at + len(buf))
    for i in range(max(0, at), end):
        mix[i] += buf[i - at] * gain


def kick(deep):
    n = int(0.35 * RATE)
    out, phase = [], 0.0
    for i in range(n):
        t = i / RATE
        f = (45 if deep else 52) + 110 * math.exp(-t * 28)
        phase += TAU * f / RATE
        out.append(math.sin(phase) * math.exp(-t * (7 if deep else 9)))
    return out


def noise_hit(rnd, seconds, decay, tone=0.0, tone_f=180.0):
    n = int(seconds * RATE)
    out, lp = [], 0.0
    for i in range(n):
        t = i / RATE
        lp += (rnd.uniform(-1, 1) - lp) * 0.6
        out.append((lp * (1 - tone) + math.sin(TAU * tone_f * t) * tone) * math.exp(-t * decay))
    return out


def hat(rnd):
    n = int(0.06 * RATE)
    out, prev = [], 0.0
    for i in range(n):
        x = rnd.uniform(-1, 1)
        out.append((x - prev) * 0.5 * math.exp(-i / RATE * 60))
        prev = x
    return out


def tone(freq, seconds, shape, attack=0.01, release=0.08):
    n = int(seconds * RATE)
    out = []
    for i in range(n):
        t = i / RATE
        env = min(1.0, t / attack) * min(1.0, (seconds - t) / release) if seconds - t > 0 else 0
        p = (freq * t) % 1.0
        if shape == "saw":
            v = 2 * p - 1
        elif shape == "square":
            v = 0.7 if p < 0.5 else -0.7
        else:
            v = math.sin(TAU * p) + 0.3 * math.sin(2 * TAU * p)
        out.append(v * max(0.0, env))
    return out


def pad(freqs, seconds):
    n = int(seconds * RATE)
    out = [0.0] * n
    for f in freqs:
        for d in (0.997, 1.003):
            w = TAU * f * d / RATE
            for i in range(n):
                out[i] += math.sin(w * i)
    for i in range(n):
        t = i / RATE
        out[i] *= min(1.0, t / 0.4) * min(1.0, (seconds - t) / 0.4) / (len(freqs) * 2)
    return out


def track(seed, bpm, seconds, root, chords, lead, deep):
    """Kick on every beat, a snare or clap on two and four, hats on the eighths, a bass on the chord roots, a pad
    and a short lead figure; four-bar intro and outro thin out so the beat comes in and goes."""
    rnd = random.Random(seed)
    n = int(seconds * RATE)
    mix = [0.0] * n
    beat = 60.0 / bpm
    bar = 4 * beat
    bars = int(seconds / bar)
    k, s, h = kick(deep), noise_hit(rnd, 0.25, 18, 0.3, 190), hat(rnd)
    for b in range(bars):
        chord = chords[b % len(chords)]
        start = int(b * bar * RATE)
        intro, outro = b < 2, b >= bars - 2
        add(mix, start, pad([midi(root + 12 + x) for x in chord], bar), 0.22)
        for q in range(4):
            at = int((b * bar + q * beat) * RATE)
            add(mix, at, k, 0.9 if not intro else 0.6)
            if q in (1, 3) and not intro:
                add(mix, at, s, 0.35)
            if not outro:
                add(mix, at + int(beat / 2 * RATE), h, 0.25)
            add(mix, at + int(beat / 2 * RATE), tone(midi(root - 12 + chord[0]), beat / 2 * 0.9, "saw"), 0.16)
        if not intro and not outro:
            for j, step in enumerate(lead):
                if step is None:
                    continue
                at = start + int(j * beat / 2 * RATE)
                add(mix, at, tone(midi(root + 24 + chord[0] + step), beat / 2 * 0.8, "square", 0.005, 0.05), 0.08)
    peak = max(abs(x) for x in mix) or 1.0
    fade = int(1.5 * RATE)
    for i in range(n):
        g = 0.9 / peak
        if i > n - fade:
            g *= (n - i) / fade
        mix[i] *= g
    return mix


def adpcm_wav(path, samples):
    pcm = [max(-32768, min(32767, int(round(x * 32767)))) for x in samples]
    spb = (BLOCK - 4) * 2 + 1
    body, index = bytearray(), 0
    for start in range(0, len(pcm), spb):
        block = pcm[start:start + spb]
        block += [0] * (spb - len(block))
        pred = block[0]
        body += struct.pack("<hBB", pred, index, 0)
        codes = []
        for x in block[1:]:
            step = STEP[index]
            diff, code = x - pred, 0
            if diff < 0:
                code, diff = 8, -diff
            d = step >> 3
            if diff >= step:
                code |= 4; diff -= step; d += step
            if diff >= step >> 1:
                code |= 2; diff -= step >> 1; d += step >> 1
            if diff >= step >> 2:
                code |= 1; d += step >> 2
            pred = max(-32768, min(32767, pred - d if code & 8 else pred + d))
            index = max(0, min(88, index + INDEX[code & 7]))
            codes.append(code)
        for i in range(0, len(codes), 2):
            body.append(codes[i] | (codes[i + 1] << 4))
    fmt = struct.pack("<HHIIHHHH", 0x11, 1, RATE, RATE * BLOCK // spb, BLOCK, 4, 2, spb)
    fact = struct.pack("<I", len(pcm))
    chunks = b"fmt " + struct.pack("<I", len(fmt)) + fmt + b"fact" + struct.pack("<I", 4) + fact + b"data" + struct.pack("<I", len(body)) + bytes(body)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "wb") as f:
        f.write(b"RIFF" + struct.pack("<I", 4 + len(chunks)) + b"WAVE" + chunks)


def pcm_wav(path, samples):
    data = b"".join(struct.pack("<h", max(-32768, min(32767, int(x * 32000)))) for x in samples)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "wb") as f:
        f.write(b"RIFF" + struct.pack("<I", 36 + len(data)) + b"WAVEfmt " + struct.pack("<IHHIIHH", 16, 1, 1, RATE, RATE * 2, 2, 16) + b"data" + struct.pack("<I", len(data)) + data)


def lever():
    rnd = random.Random(11)
    out = [0.0] * int(0.8 * RATE)
    for c in range(6):
        add(out, int(c * 0.05 * RATE), noise_hit(rnd, 0.04, 90, 0.5, 900 + c * 40), 0.4)
    add(out, int(0.36 * RATE), noise_hit(rnd, 0.4, 14, 0.6, 110), 0.9)
    return out


def bell():
    n = int(2.6 * RATE)
    partials = [(1.0, 1.0, 1.6), (2.0, 0.6, 2.4), (2.76, 0.4, 3.2), (5.4, 0.25, 5.0), (8.9, 0.12, 8.0)]
    out = []
    for i in range(n):
        t = i / RATE
        v = sum(a * math.sin(TAU * 660 * r * t) * math.exp(-t * d) for r, a, d in partials)
        out.append(v * 0.35 * min(1.0, t / 0.002))
    # Rung twice, as a station bell is.
    add(out, int(0.45 * RATE), out[: n - int(0.45 * RATE)], 0.7)
    peak = max(abs(x) for x in out)
    return [x * 0.9 / peak for x in out]


def ambience():
    rnd = random.Random(23)
    n = int(10 * RATE)
    out, lp, lp2 = [], 0.0, 0.0
    for i in range(n):
        t = i / RATE
        lp += (rnd.uniform(-1, 1) - lp) * 0.02
        lp2 += (lp - lp2) * 0.05
        gust = 0.6 + 0.4 * math.sin(TAU * t / 10) * math.sin(TAU * t / 3.3)
        out.append(lp2 * 6 * gust)
    for at in (1.2, 3.9, 4.3, 7.1):
        chirp = [math.sin(TAU * (2600 + 900 * math.sin(TAU * 14 * j / RATE)) * j / RATE) * math.sin(math.pi * j / (0.18 * RATE)) * 0.12 for j in range(int(0.18 * RATE))]
        add(out, int(at * RATE), chirp)
    # The loop's ends meet: a short crossfade of its end into its start.
    x = int(0.5 * RATE)
    for j in range(x):
        out[j] = out[j] * (j / x) + out[n - x + j] * (1 - j / x)
    out = out[: n - x]
    peak = max(abs(v) for v in out)
    return [v * 0.7 / peak for v in out]


TRACKS = [
    # name, seed, bpm, seconds, root (midi), chord progression (semitones over the root), lead figure (eighths), deep kick
    ("sunrise-drive", 1, 124, 48, 45, [[0, 4, 7], [7, 11, 14], [9, 12, 16], [5, 9, 12]], [0, None, 4, 7, None, 7, 4, None], False),
    ("neon-loop", 2, 132, 52, 50, [[0, 3, 7], [8, 12, 15], [3, 7, 10], [10, 14, 17]], [0, 7, 12, 7, 3, 7, 10, 7], False),
    ("canyon-echo", 3, 100, 56, 40, [[0, 3, 7], [5, 8, 12], [7, 10, 14], [3, 7, 10]], [12, None, None, 7, None, 10, None, None], True),
]

if __name__ == "__main__":
    for name, seed, bpm, seconds, root, chords, lead, deep in TRACKS:
        adpcm_wav(os.path.join(MUSIC, name + ".wav"), track(seed, bpm, seconds, root, chords, lead, deep))
        print("wrote", name)
    pcm_wav(os.path.join(SOUNDS, "lever.wav"), lever())
    pcm_wav(os.path.join(SOUNDS, "bell.wav"), bell())
    pcm_wav(os.path.join(SOUNDS, "ambience.wav"), ambience())
    print("wrote sounds")
