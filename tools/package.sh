#!/usr/bin/env bash
# Builds the release archives: self-contained (no .NET needed on the player's machine), compiled
# ahead of time with ReadyToRun, with the content, the licences, the icon and the player's README.
#
#   tools/package.sh RID...        RIDs: linux-x64 win-x64 osx-x64 osx-arm64 (none: all four)
#
# Writes out/packages/skyhook-VERSION-RID.tar.gz (.zip for win-x64), each holding one folder
# skyhook-VERSION-RID/ with the game's executable at its top, and prints one line an archive.
# Trimming stays off: the content loader, the object cloner and the event bindings make types and
# members from names in the content files, which the trimmer cannot see (70 warnings), so a
# trimmed build could fail on content the shipped levels happen not to use; and trimming turns
# off the reflection-based JSON the save system's UserData.json form is written with.
set -euo pipefail

cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

all=(linux-x64 win-x64 osx-x64 osx-arm64)
rids=("$@")
((${#rids[@]} > 0)) || rids=("${all[@]}")
for rid in "${rids[@]}"; do
    [[ " ${all[*]} " == *" $rid "* ]] || { echo "package.sh: unknown RID '$rid' (known: ${all[*]})" >&2; exit 2; }
done

project=src/Skyhook.Desktop/Skyhook.Desktop.csproj
version=$(dotnet msbuild "$project" -getProperty:Version)
[[ $version =~ ^[0-9A-Za-z.+-]+$ ]] || { echo "package.sh: odd version '$version'" >&2; exit 1; }
packages=$(dotnet nuget locals global-packages --list | sed -E 's/^global-packages: *//')
out=out/packages
stage_root=$out/stage
mkdir -p "$out"

# The notices of a NuGet package the publish took, by the name and version its deps.json records.
package_folder() { # deps.json, package name as in deps.json (e.g. Jitter2, runtimepack.Microsoft.NETCore.App.Runtime.linux-x64)
    local ref
    ref=$(grep -oE "\"$2/[0-9][^\"]*\"" "$1" | head -n1 | tr -d '"')
    [[ -n $ref ]] || { echo "package.sh: $1 names no $2" >&2; return 1; }
    local name=${ref%%/*} ver=${ref#*/}
    name=${name#runtimepack.}
    echo "$packages/${name,,}/$ver"
}

for rid in "${rids[@]}"; do
    name=skyhook-$version-$rid
    stage=$stage_root/$name
    rm -rf "$stage"
    echo "publishing $rid" >&2
    # From scratch: ReadyToRun output left by an earlier publish with other settings (a composite
    # image, say) would otherwise be taken as up to date and copied in.
    rm -rf "src/Skyhook.Desktop/obj/Release/net10.0/$rid" "src/Skyhook.Desktop/bin/Release/net10.0/$rid"
    dotnet publish "$project" -c Release -r "$rid" --self-contained \
        -p:PublishReadyToRun=true -p:DebugType=embedded -o "$stage" -v quiet -nologo >&2

    # The executable under the game's own name.
    case $rid in
        win-*) exe=Skyhook.exe; mv "$stage/Skyhook.Desktop.exe" "$stage/$exe" ;;
        *) exe=skyhook; mv "$stage/Skyhook.Desktop" "$stage/$exe"; chmod +x "$stage/$exe" ;;
    esac

    sed "s/@VERSION@/$version/" packaging/README.txt >"$stage/README.txt"
    mkdir -p "$stage/licenses"
    cp packaging/licenses/*.txt "$stage/licenses/"
    cp content/fonts/LICENSE-DejaVu.txt "$stage/licenses/DejaVu.txt"
    deps=$stage/Skyhook.Desktop.deps.json
    jitter=$(package_folder "$deps" Jitter2)
    cat "$jitter/LICENSE" - "$jitter/THIRD-PARTY-NOTICES.txt" >"$stage/licenses/Jitter2.txt" <<<$'\n\n'
    runtime=$(package_folder "$deps" "runtimepack.Microsoft.NETCore.App.Runtime.$rid")
    cat "$runtime/LICENSE.TXT" - "$runtime/THIRD-PARTY-NOTICES.TXT" >"$stage/licenses/dotnet.txt" <<<$'\n\n'
    if [[ $rid == linux-* ]]; then
        cp src/Skyhook.Desktop/Windowing/skyhook.png "$stage/skyhook.png"
        cp packaging/linux/skyhook.desktop "$stage/"
        cp packaging/linux/install-desktop-entry.sh "$stage/"
        chmod +x "$stage/install-desktop-entry.sh"
    fi

    case $rid in
        win-*)
            archive=$out/$name.zip
            rm -f "$archive"
            (cd "$stage_root" && zip -q -r -X "../$name.zip" "$name")
            ;;
        *)
            archive=$out/$name.tar.gz
            tar -C "$stage_root" --owner=0 --group=0 --numeric-owner -czf "$archive" "$name"
            ;;
    esac
    rm -rf "$stage"
    echo "package: $archive ($(du -k "$archive" | cut -f1) KiB)"
done
rmdir "$stage_root" 2>/dev/null || true
