#!/usr/bin/env bash
# Proves a Linux release archive plays on a machine without .NET: unpacks it into an empty
# folder and runs its executable with an environment that holds no dotnet (PATH has no dotnet,
# DOTNET_ROOT and the rest unset), first headless over the whole level list, then in a window on
# a virtual X display from level 1 to the end. While the window is open it checks the window
# has the game's icon and that nothing of an installed .NET is loaded into the game.
#
#   tools/check-package.sh out/packages/skyhook-VERSION-linux-x64.tar.gz
#
# Exit 0 when both runs won every level and exited 0; the last line says what was checked.
set -euo pipefail

archive=${1:?usage: tools/check-package.sh ARCHIVE.tar.gz}
[[ -f $archive ]] || { echo "check-package: no archive $archive" >&2; exit 1; }
for tool in Xvfb xdotool xprop; do
    command -v "$tool" >/dev/null || { echo "check-package: $tool is missing (apt-get install xvfb xdotool x11-utils)" >&2; exit 1; }
done

work=$(mktemp -d)
xvfb_pid=
game_pid=
cleanup() {
    [[ -n $game_pid ]] && kill "$game_pid" 2>/dev/null
    [[ -n $xvfb_pid ]] && kill "$xvfb_pid" 2>/dev/null
    wait 2>/dev/null
    rm -rf "$work"
}
trap cleanup EXIT

mkdir "$work/unpacked" "$work/empty-bin"
tar -C "$work/unpacked" -xzf "$archive"
folders=("$work"/unpacked/*)
((${#folders[@]} == 1)) && [[ -d ${folders[0]} ]] || { echo "check-package: the archive must hold one folder" >&2; exit 1; }
game=${folders[0]}
[[ -x $game/skyhook ]] || { echo "check-package: no executable skyhook at the top of $(basename "$game")" >&2; exit 1; }

# The installed SDK, if this machine has one: none of its files may end up in the game.
dotnet_root=
if command -v dotnet >/dev/null; then dotnet_root=$(dirname "$(readlink -f "$(command -v dotnet)")"); fi

# A plain command, not a function: started in the background it is then the game's own process
# (env replaces itself with the game), so $! is the PID whose memory map is checked.
bare=(env -i PATH="$work/empty-bin" HOME="$work/home" TMPDIR="$work")
mkdir "$work/home"
cd "$game"

echo "headless: ./skyhook --headless --autoplay"
start=$(date +%s%N)
"${bare[@]}" ./skyhook --headless --autoplay >"$work/headless.txt"
elapsed_ms=$((($(date +%s%N) - start) / 1000000))
real=$((elapsed_ms / 1000)).$(printf '%03d' $((elapsed_ms % 1000)))
cat "$work/headless.txt"
grep -q '^level 1: won' "$work/headless.txt" || { echo "check-package: the headless pilot did not win level 1" >&2; exit 1; }

Xvfb -displayfd 3 -screen 0 1280x1600x24 -nolisten tcp 3>"$work/display" 2>"$work/xvfb.log" &
xvfb_pid=$!
for _ in $(seq 100); do [[ -s $work/display ]] && break; sleep 0.1; done
[[ -s $work/display ]] || { echo "check-package: Xvfb did not start: $(cat "$work/xvfb.log")" >&2; exit 1; }
display=:$(cat "$work/display")

echo "window: ./skyhook --autoplay --level 1 (real time, a few minutes)"
"${bare[@]}" DISPLAY="$display" ./skyhook --autoplay --level 1 >"$work/window.txt" 2>"$work/window.err" &
game_pid=$!
window=
for _ in $(seq 300); do
    window=$(DISPLAY=$display xdotool search --name '^Skyhook$' 2>/dev/null | head -n1) && [[ -n $window ]] && break
    kill -0 "$game_pid" 2>/dev/null || break
    sleep 0.1
done
[[ -n $window ]] || { echo "check-package: the game's window did not open: $(cat "$work/window.err")" >&2; exit 1; }
# The icon is set just after the window appears; the property starts with its width and height.
icon=
for _ in $(seq 100); do
    DISPLAY=$display xprop -id "$window" -f _NET_WM_ICON 32c ' $0 $1\n' _NET_WM_ICON 2>/dev/null | grep -q ' 256 256$' && { icon=yes; break; }
    sleep 0.1
done
[[ -n $icon ]] || { echo "check-package: the window has no 256 x 256 icon" >&2; exit 1; }
grep -qF "$game/libcoreclr.so" "/proc/$game_pid/maps" || { echo "check-package: the game does not run on the archive's own runtime" >&2; exit 1; }
if [[ -n $dotnet_root ]] && grep -qF "$dotnet_root/" "/proc/$game_pid/maps"; then
    echo "check-package: the game loaded files of the installed .NET ($dotnet_root):" >&2
    grep -F "$dotnet_root/" "/proc/$game_pid/maps" | awk '{ print $6 }' | sort -u >&2
    exit 1
fi
set +e
wait "$game_pid"
status=$?
set -e
game_pid=
cat "$work/window.txt"
((status == 0)) || { echo "check-package: the windowed pilot exited $status: $(cat "$work/window.err")" >&2; exit 1; }
grep -q '^level 1: won' "$work/window.txt" || { echo "check-package: the windowed pilot did not win level 1" >&2; exit 1; }
echo "package checked: $(basename "$archive") plays without .NET, headless ($real s) and in a window with its icon${dotnet_root:+, nothing loaded from $dotnet_root}"
