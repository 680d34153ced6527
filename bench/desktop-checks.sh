#!/usr/bin/env bash
# Checks of the desktop host that need a real window and a sound server, on a virtual display and
# a PulseAudio null sink:
#   clicks  - xdotool clicks on the light switch held 0, 2 and 8 ms: how many toggled it
#   sound   - a 60 s recording of the spinner's hum (idle, then flicked): runs of exact silence
#             inside it, the largest step between two samples, and how its start rises
#   quit    - the window is closed by the window manager's close message: time until the process is gone
# Needs: apt-get install xvfb xdotool pulseaudio pulseaudio-utils python3
# Usage: bench/desktop-checks.sh [clicks|sound|quit|all]   (QUIETBOX_INPUT=polled compares the old input;
#        APP=path/to/Quietbox runs that build instead of building this tree)
set -euo pipefail
cd "$(dirname "$0")/.."
what=${1:-all}
out=${OUT:-/tmp/quietbox-checks}
mkdir -p "$out"
if [ -n "${APP:-}" ]; then
  app=$APP   # an app built elsewhere (an older build, a publish) instead of this tree's
else
  echo "building the app (Release) into $out/app ..."
  dotnet build -c Release src/Quietbox -o "$out/app" -v q -nologo >/dev/null
  app="$out/app/Quietbox"
fi

cleanup() { for p in ${pids:-}; do kill "$p" 2>/dev/null || true; done; }
trap cleanup EXIT
pids=""

export DISPLAY=:${DISPLAY_NUMBER:-97}
Xvfb "$DISPLAY" -screen 0 1280x1024x24 >/dev/null 2>&1 & pids="$pids $!"
for _ in $(seq 50); do xdotool getdisplaygeometry >/dev/null 2>&1 && break; sleep 0.1; done

export XDG_RUNTIME_DIR="$out/run"; mkdir -p "$XDG_RUNTIME_DIR"; chmod 700 "$XDG_RUNTIME_DIR"
export PULSE_SERVER="unix:$XDG_RUNTIME_DIR/pulse.sock"
# No default script: only the socket and the null sink, so nothing suspends the sink when idle.
pulseaudio -n --daemonize=no --exit-idle-time=-1 --use-pid-file=no \
  --load="module-native-protocol-unix socket=$XDG_RUNTIME_DIR/pulse.sock auth-anonymous=1" \
  --load="module-null-sink sink_name=v" >"$out/pulse.log" 2>&1 & pids="$pids $!"
for _ in $(seq 50); do pactl info >/dev/null 2>&1 && break; sleep 0.1; done
pactl set-default-sink v

window_of() { xdotool search --sync --onlyvisible --pid "$1" 2>/dev/null | head -1; }

clicks() {
  local hold=$1 n=12
  local data="$out/data-click-$hold"; rm -rf "$data"
  "$app" --data-dir "$data" --scene 5 --frames 900 --dump 899:"$out/click-$hold.json" >"$out/click-$hold.log" 2>&1 & local pid=$!
  local w; w=$(window_of $pid)
  sleep 1.5
  # The switch sits at (540, 1060) of the 1080x1920 canvas: (270, 530) in the 540x960 window.
  xdotool mousemove --window "$w" 270 530
  for _ in $(seq $n); do
    if [ "$hold" = 0 ]; then xdotool click 1; else xdotool mousedown 1; sleep "0.00$hold"; xdotool mouseup 1; fi
    sleep 0.4
  done
  wait $pid || true
  python3 - "$out/click-$hold.json" "$hold" "$n" <<'PY'
import json, sys
d = json.load(open(sys.argv[1]))
def walk(o):
    yield o
    for c in o["children"]: yield from walk(c)
plays = sum(c.get("plays", 0) for r in d["objects"] for o in walk(r) if o["path"] == "Sounds" for c in o["components"] if c["type"] == "AudioSource")
print(f"clicks held {sys.argv[2]} ms: {plays} of {sys.argv[3]} toggled the switch")
PY
}

sound() {
  local data="$out/data-sound"; rm -rf "$data"
  parec --latency-msec=20 -d v.monitor --file-format=wav --format=s16le --rate=44100 --channels=1 "$out/hum.wav" & local rec=$!
  "$app" --data-dir "$data" --scene 2 --frames 4000 >"$out/sound.log" 2>&1 & local pid=$!
  local w; w=$(window_of $pid)
  sleep 30
  # Then busy: flick the spinner now and then for the rest of the minute.
  for _ in $(seq 10); do
    xdotool mousemove --window "$w" 150 480 mousedown 1 mousemove --window "$w" 400 520 mouseup 1
    sleep 3
  done
  sleep 2
  kill $rec; wait $rec 2>/dev/null || true
  kill $pid 2>/dev/null || true; wait $pid 2>/dev/null || true
  python3 - "$out/hum.wav" <<'PY'
import sys, wave, array
w = wave.open(sys.argv[1]); rate = w.getframerate()
x = array.array("h", w.readframes(w.getnframes()))
first = next((i for i, v in enumerate(x) if v != 0), len(x))
last = max((i for i, v in enumerate(x) if v != 0), default=0)
runs, longest, i = 0, 0, first
minimum = rate // 1000  # runs of 1 ms or more
while i <= last:
    if x[i] == 0:
        j = i
        while j <= last and x[j] == 0: j += 1
        if j - i >= minimum: runs += 1; longest = max(longest, j - i)
        i = j
    else: i += 1
step = max((abs(x[k] - x[k - 1]) for k in range(first + 1, last + 1)), default=0)
rise = [round(abs(v) / 32768, 4) for v in x[first:first + 8]]
print(f"sound: {(last - first) / rate:.1f} s of hum, {runs} silent runs of 1 ms or more (longest {1000 * longest / rate:.1f} ms)")
print(f"sound: largest step between samples {step / 32768:.4f}; first samples {rise}")
PY
}

quit() {
  local data="$out/data-quit"; rm -rf "$data"
  for i in 1 2 3; do
    "$app" --data-dir "$data" --scene 1 >"$out/quit.log" 2>&1 & local pid=$!
    local w; w=$(window_of $pid)
    sleep 3
    python3 - "$w" <<'PY'
# The window manager's close: a WM_DELETE_WINDOW client message, as the close button sends.
import ctypes, sys
x = ctypes.cdll.LoadLibrary("libX11.so.6")
x.XOpenDisplay.restype = ctypes.c_void_p
x.XInternAtom.restype = ctypes.c_ulong
d = x.XOpenDisplay(None)
class Ev(ctypes.Structure):
    _fields_ = [("type", ctypes.c_int), ("serial", ctypes.c_ulong), ("send_event", ctypes.c_int), ("display", ctypes.c_void_p),
                ("window", ctypes.c_ulong), ("message_type", ctypes.c_ulong), ("format", ctypes.c_int), ("l", ctypes.c_long * 5), ("pad", ctypes.c_char * 96)]
e = Ev(); e.type = 33; e.window = int(sys.argv[1]); e.format = 32
e.message_type = x.XInternAtom(ctypes.c_void_p(d), b"WM_PROTOCOLS", 0)
e.l[0] = x.XInternAtom(ctypes.c_void_p(d), b"WM_DELETE_WINDOW", 0)
x.XSendEvent(ctypes.c_void_p(d), ctypes.c_ulong(e.window), 0, 0, ctypes.byref(e)); x.XFlush(ctypes.c_void_p(d))
PY
    local t0; t0=$(date +%s%N)
    while kill -0 $pid 2>/dev/null; do sleep 0.005; done
    echo "quit: the process ended $(( ($(date +%s%N) - t0) / 1000000 )) ms after the close message (run $i)"
  done
}

case $what in
  clicks) for h in 0 2 8; do clicks $h; done ;;
  sound) sound ;;
  quit) quit ;;
  all) for h in 0 2 8; do clicks $h; done; sound; quit ;;
esac
