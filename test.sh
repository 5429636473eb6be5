#!/usr/bin/env bash
# Runs every test (the CI command). The desktop tests need a display and a sound server, so this starts a
# virtual X display (Xvfb, software GL through Mesa) and a private PulseAudio daemon whose only sink is a
# null sink the tests can record from; both go away when the tests end. `./test.sh --fast` leaves out the
# tests marked [Trait("Category", "Slow")] (stall matrix, replays, real sound, fuzz, the real focus
# steal); `./test.sh tests/Game.Tests` runs one project; other arguments go to `dotnet test`.
set -euo pipefail
cd "$(dirname "$0")"

fast=()
if [ "${1:-}" = "--fast" ]; then
    fast=(--filter "Category!=Slow")
    shift
fi

work="$(mktemp -d /tmp/torquedash-test.XXXXXX)"
xvfb_pid=""
pulse_pid=""
cleanup() {
    [ -n "$pulse_pid" ] && kill "$pulse_pid" 2>/dev/null || true
    [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null || true
    wait 2>/dev/null || true
    rm -rf "$work"
}
trap cleanup EXIT INT TERM

# Xvfb picks a free display number itself and writes it to the given descriptor.
exec 3>"$work/display"
Xvfb -displayfd 3 -screen 0 1920x1080x24 -nolisten tcp >"$work/xvfb.log" 2>&1 &
xvfb_pid=$!
exec 3>&-
for _ in $(seq 1 100); do
    [ -s "$work/display" ] && break
    sleep 0.1
done
if [ ! -s "$work/display" ]; then
    echo "test.sh: Xvfb did not start:" >&2
    cat "$work/xvfb.log" >&2
    exit 1
fi
export DISPLAY=":$(head -n1 "$work/display")"
export LIBGL_ALWAYS_SOFTWARE=1

# A PulseAudio daemon of our own, in a runtime folder of our own, so a desktop session's sound is untouched.
export XDG_RUNTIME_DIR="$work/run"
export PULSE_RUNTIME_PATH="$XDG_RUNTIME_DIR/pulse"
mkdir -p "$PULSE_RUNTIME_PATH"
chmod 700 "$XDG_RUNTIME_DIR"
export TD_TEST_SINK=torquedash_null
pulseaudio -n --daemonize=no --exit-idle-time=-1 --disallow-exit --log-target=stderr \
    --load="module-native-protocol-unix" \
    --load="module-null-sink sink_name=$TD_TEST_SINK rate=44100 channels=2" \
    >"$work/pulse.log" 2>&1 &
pulse_pid=$!
for _ in $(seq 1 100); do
    pactl info >/dev/null 2>&1 && break
    sleep 0.1
done
if ! pactl info >/dev/null 2>&1; then
    echo "test.sh: PulseAudio did not start:" >&2
    cat "$work/pulse.log" >&2
    exit 1
fi
pactl set-default-sink "$TD_TEST_SINK"

# A first argument naming a test project (or its folder) runs just that one; the rest go to `dotnet test`.
target=TorqueDash.slnx
if [ $# -gt 0 ] && [ -e "$1" ]; then
    target=$1
    shift
fi
dotnet test "$target" "${fast[@]}" "$@"
